namespace Zandel.Framework;

/// <summary>Something that can be read as 1 value.</summary>
public interface IValueGetter<out T>
{
    T GetValue();
}
