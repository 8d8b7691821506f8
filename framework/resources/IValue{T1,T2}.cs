namespace Zandel.Framework;

/// <summary>Readable and settable as 2 values.</summary>
public interface IValue<T1, T2> : IValueGetter<T1, T2>, IValueSetter<T1, T2>
{
}
