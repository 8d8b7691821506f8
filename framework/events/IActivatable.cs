namespace Zandel.Framework;

/// <summary>Something that can be switched on and off as a whole, such as a timer or a group of them.</summary>
public interface IActivatable
{
    bool IsActivated { get; }

    void Activate(bool isActivated);
}
