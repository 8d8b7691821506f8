namespace Zandel.Framework;

/// <summary>Readable and settable as 3 values.</summary>
public interface IValue<T1, T2, T3> : IValueGetter<T1, T2, T3>, IValueSetter<T1, T2, T3>
{
}
