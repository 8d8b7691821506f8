namespace Zandel.Framework.GenericEventSystem;

/// <summary>Settings shared by every event.</summary>
public static class SystemSettings
{
    /// <summary>Listeners that throw are caught and logged so that one bad listener cannot stop the rest.</summary>
    public static bool m_CatchExceptions = true;

    public static int m_InitialEventSize = 2;

    /// <summary>Capacity of an event's listener list when its first listener arrives; at least 1.</summary>
    public static int InitialEventSize
    {
        get => m_InitialEventSize;
        set => m_InitialEventSize = Math.Clamp(value, 1, int.MaxValue);
    }
}
