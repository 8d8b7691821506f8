namespace Zandel.Framework;

/// <summary>Something that can be read as 3 values.</summary>
public interface IValueGetter<T1, T2, T3>
{
    void GetValue(out T1 value1, out T2 value2, out T3 value3);
}
