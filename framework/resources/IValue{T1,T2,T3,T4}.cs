namespace Zandel.Framework;

/// <summary>Readable and settable as 4 values.</summary>
public interface IValue<T1, T2, T3, T4> : IValueGetter<T1, T2, T3, T4>, IValueSetter<T1, T2, T3, T4>
{
}
