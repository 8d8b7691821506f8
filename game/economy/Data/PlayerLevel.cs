using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Storage;
using Zandel.Framework;
using Zandel.Framework.PrimaryResourceSystem;

namespace Data;

/// <summary>
/// The gun's three upgrade levels (reload time, push power, damage), each kept by its own int resource,
/// and the factors they give: 1 at level 1, the end factor at the highest level, linear in between.
/// </summary>
public sealed class PlayerLevel : AssetRecord, IContentValidator
{
    public enum PowerType
    {
        ReloadTime = 0,
        Power = 1,
        Damage = 2,
    }

    [Stored] private IntResource? m_ReloadTimeLevel;
    [Stored] private IntResource? m_PowerLevel;
    [Stored] private IntResource? m_DamageLevel;
    [Stored] private int m_ReloadMaxLevel = 50;
    [Stored] private int m_PowerMaxLevel = 50;
    [Stored] private int m_DamageMaxLevel = 50;
    [Stored] private float m_MinReloadTimeCoef = 0.3f;
    [Stored] private float m_MaxPowerCoef = 3f;
    [Stored] private float m_MaxDamageCoef = 3f;

    public IntResource? ReloadTimeLevel => m_ReloadTimeLevel;

    public IntResource? PowerLevel => m_PowerLevel;

    public IntResource? DamageLevel => m_DamageLevel;

    public int ReloadMaxLevel => m_ReloadMaxLevel;

    public int PowerMaxLevel => m_PowerMaxLevel;

    public int DamageMaxLevel => m_DamageMaxLevel;

    public bool IsReloadLevelMax => Level(m_ReloadTimeLevel) >= m_ReloadMaxLevel;

    public bool IsPowerLevelMax => Level(m_PowerLevel) >= m_PowerMaxLevel;

    public bool IsDamageLevelMax => Level(m_DamageLevel) >= m_DamageMaxLevel;

    /// <summary>1 at level 1, <paramref name="endCoefficient"/> at <paramref name="maxLevel"/>; levels outside that range are held at its ends.</summary>
    public static float GetCoefficient(int level, int maxLevel, float endCoefficient)
    {
        var t = maxLevel == 1 ? 0f : GameMath.Clamp01((level - 1f) / (maxLevel - 1f));
        return 1f + t * (endCoefficient - 1f);
    }

    /// <summary>Power gives the power level, ReloadTime the reload level, anything else the damage level.</summary>
    public int GetLevel(PowerType power) => power switch
    {
        PowerType.Power => Level(m_PowerLevel),
        PowerType.ReloadTime => Level(m_ReloadTimeLevel),
        _ => Level(m_DamageLevel),
    };

    public bool IsMaxLevel(PowerType power) => power switch
    {
        PowerType.Power => IsPowerLevelMax,
        PowerType.ReloadTime => IsReloadLevelMax,
        _ => IsDamageLevelMax,
    };

    /// <summary>One level up through the resource (raising its change event); nothing at the maximum. The caller saves.</summary>
    public void IncreaseLevel(PowerType power)
    {
        switch (power)
        {
            case PowerType.ReloadTime:
                Increase(m_ReloadTimeLevel, m_ReloadMaxLevel);
                break;
            case PowerType.Power:
                Increase(m_PowerLevel, m_PowerMaxLevel);
                break;
            case PowerType.Damage:
                Increase(m_DamageLevel, m_DamageMaxLevel);
                break;
        }
    }

    public float GetReloadTimeCoef() => GetCoefficient(Level(m_ReloadTimeLevel), m_ReloadMaxLevel, m_MinReloadTimeCoef);

    public float GetPowerCoef() => GetCoefficient(Level(m_PowerLevel), m_PowerMaxLevel, m_MaxPowerCoef);

    public float GetDamageCoef() => GetCoefficient(Level(m_DamageLevel), m_DamageMaxLevel, m_MaxDamageCoef);

    public void Save()
    {
        m_ReloadTimeLevel?.Save();
        m_PowerLevel?.Save();
        m_DamageLevel?.Save();
    }

    // The levels are read from the store even when a level resource's own auto-load is off.
    protected override void OnEnable()
    {
        LoadChecked(m_ReloadTimeLevel, m_ReloadMaxLevel);
        LoadChecked(m_PowerLevel, m_PowerMaxLevel);
        LoadChecked(m_DamageLevel, m_DamageMaxLevel);
    }

    /// <summary>A stored level outside 1 to the maximum is repaired to the nearer end, with one warning.</summary>
    private static void LoadChecked(IntResource? level, int maxLevel)
    {
        if (level is null)
        {
            return;
        }

        level.Load();
        var key = level.StorageId;
        if (!string.IsNullOrEmpty(key) && Preferences.HasKey(key))
        {
            var value = level.GetValue();
            var sound = StoredValue.CheckInt(key, value, 1, Math.Max(1, maxLevel));
            if (sound != value)
            {
                level.SetValue(sound);
            }
        }
    }

    public void ValidateContent(ContentValidation validation)
    {
        if (m_ReloadTimeLevel is null)
        {
            validation.Error("the reload-time level resource is missing", ".m_ReloadTimeLevel");
        }

        if (m_PowerLevel is null)
        {
            validation.Error("the power level resource is missing", ".m_PowerLevel");
        }

        if (m_DamageLevel is null)
        {
            validation.Error("the damage level resource is missing", ".m_DamageLevel");
        }
    }

    private static int Level(IntResource? level) => level?.GetValue() ?? 1;

    private static void Increase(IntResource? level, int maxLevel)
    {
        if (level is null)
        {
            return;
        }

        var current = level.GetValue();
        if (current < maxLevel)
        {
            level.SetValue(current + 1);
        }
    }
}
