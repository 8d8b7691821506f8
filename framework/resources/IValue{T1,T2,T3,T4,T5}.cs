namespace Zandel.Framework;

/// <summary>Readable and settable as 5 values.</summary>
public interface IValue<T1, T2, T3, T4, T5> : IValueGetter<T1, T2, T3, T4, T5>, IValueSetter<T1, T2, T3, T4, T5>
{
}
