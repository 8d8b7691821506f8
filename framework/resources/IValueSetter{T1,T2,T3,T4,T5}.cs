namespace Zandel.Framework;

/// <summary>Something that can be set to 5 values.</summary>
public interface IValueSetter<T1, T2, T3, T4, T5>
{
    void SetValue(T1 value1, T2 value2, T3 value3, T4 value4, T5 value5);
}
