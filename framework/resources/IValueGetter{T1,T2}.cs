namespace Zandel.Framework;

/// <summary>Something that can be read as 2 values.</summary>
public interface IValueGetter<T1, T2>
{
    void GetValue(out T1 value1, out T2 value2);
}
