namespace Zandel.Framework;

/// <summary>Readable and settable as 1 value.</summary>
public interface IValue<T> : IValueGetter<T>, IValueSetter<T>
{
}
