using Tetherfall.Platform.Core;

namespace Zandel.Framework.PrimaryResourceSystem;

/// <summary>
/// A stored level (kept by an <see cref="IntResource"/>) turned into a value and an upgrade price that
/// grow linearly with the level.
/// </summary>
public class UpgradableResource : BaseUpgradableResource
{
    [Stored]
    private IntResource? m_Level;

    [Stored]
    private float m_InitialValue;

    [Stored]
    private float m_UpgradeValue;

    [Stored]
    private int m_MaxLevel;

    [Stored]
    private int m_InitialCost;

    [Stored]
    private int m_CostIncrease;

    public override int Level
    {
        get => m_Level is null ? 1 : m_Level.GetValue();
        set
        {
            if (m_Level is not null)
            {
                m_Level.SetValue(Math.Clamp(value, 1, MaxLevel));
            }
        }
    }

    /// <summary>0 or less in the record means no limit.</summary>
    public override int MaxLevel => m_MaxLevel <= 0 ? int.MaxValue : m_MaxLevel;

    public override int UpgradeCost => m_InitialCost + m_CostIncrease * (Level - 1);

    public float CalculatedValue
    {
        get => m_InitialValue + m_UpgradeValue * (Level - 1);
        set => Level = LevelFor(value);
    }

    public float InitialValue => m_InitialValue;

    public override bool IsStored => m_Level is not null && m_Level.IsStored;

    public override string StorageId => m_Level?.StorageId ?? "";

    public override event Action<int> OnChangeLevel
    {
        add => m_Level?.OnChangeValue.AddListener(value);
        remove => m_Level?.OnChangeValue.RemoveListener(value);
    }

    /// <summary>Fills in the designer data; for records made in code.</summary>
    public void Configure(IntResource? level, float initialValue, float upgradeValue, int maxLevel, int initialCost, int costIncrease)
    {
        m_Level = level;
        m_InitialValue = initialValue;
        m_UpgradeValue = upgradeValue;
        m_MaxLevel = maxLevel;
        m_InitialCost = initialCost;
        m_CostIncrease = costIncrease;
    }

    /// <summary>Re-applies the limits, so a stored or designer level outside them is brought back in.</summary>
    public override void Initialize()
    {
        if (m_Level is null)
        {
            return;
        }

        m_Level.Initialize();
        Level = m_Level.GetValue();
    }

    public override void Save() => m_Level?.Save();

    public override void Load() => m_Level?.Load();

    private int LevelFor(float value)
    {
        var steps = MathF.Floor((value - m_InitialValue) / m_UpgradeValue);

        // A value below the first level or a zero step gives no sensible level count; the setter clamps.
        if (float.IsNaN(steps) || steps < 0f)
        {
            return 1;
        }

        return steps >= int.MaxValue - 1 ? int.MaxValue : (int)steps + 1;
    }
}
