using System.Numerics;
using Data;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Storage;

namespace Slicing;

/// <summary>
/// What the sword generator and the assembly mini-game share: the model children the builders look for,
/// the keys the chosen parts are saved under, reading a saved choice back, and laying a part's model on a
/// sword.
/// </summary>
public static class SwordAssembly
{
    public const string UpperHolder = "Upper_Holder";
    public const string LowerHolder = "Lower_Holder";
    public const string LaserHolder = "Laser_Holder";

    public const string DiamondKey = "DiamondPart";
    public const string UpperKey = "UpperSinglePart";
    public const string MiddleKey = "MiddleSinglePart";
    public const string LowerKey = "LowerSinglePart";

    /// <summary>
    /// The part a saved identifier stands for: the first owned item of <paramref name="list"/> with that
    /// identifier (exactly), else <paramref name="fallback"/>. A fall-back for anything but the fall-back's
    /// own identifier is said in a warning; nothing is written back.
    /// </summary>
    public static SwordSinglePart? Resolve(SwordPartList? list, string stored, SwordSinglePart? fallback, string key)
    {
        if (list is not null)
        {
            foreach (var part in list.BoughtItems)
            {
                if (part is not null && part.ID == stored)
                {
                    return part;
                }
            }
        }

        if (fallback is not null && stored != fallback.ID)
        {
            var why = stored.Length == 0 ? "nothing is saved" : $"\"{stored}\" is not an owned part";
            Log.Warning("Sword part {0}: {1}; using the default part \"{2}\"", key, why, fallback.ID);
        }

        return fallback;
    }

    /// <summary>The identifier a fresh install saves for a slot: its first owned item, else the default part.</summary>
    public static string FirstOwnedId(SwordPartList? list, SwordSinglePart? fallback)
    {
        if (list is not null && list.BoughtItemIndices.Count > 0)
        {
            var index = list.BoughtItemIndices[0];
            if (index >= 0 && index < list.ItemsCount && list.GetItem(index) is { } part)
            {
                return part.ID;
            }
        }

        return fallback?.ID ?? "";
    }

    /// <summary>Places a copy of the part's model under <paramref name="parent"/> at a world position, its body kinematic.</summary>
    public static SceneObject? Install(SwordSinglePart? part, Transform parent, Vector3 worldPosition)
    {
        if (part?.partTemplate is not { } template)
        {
            return null;
        }

        var model = EngineObject.Instantiate(template, parent);
        model.Transform.Position = worldPosition;
        MakeKinematic(model);
        return model;
    }

    public static void MakeKinematic(SceneObject model)
    {
        if (model.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
        }
    }

    /// <summary>The world position of a named child of a model, or the model's own position if it has none.</summary>
    public static Vector3 HolderPosition(SceneObject model, string holder) =>
        (model.Transform.Find(holder) ?? model.Transform).Position;

    /// <summary>Writes the four choices under their keys.</summary>
    public static void Save(SwordSinglePart? diamond, SwordSinglePart? upper, SwordSinglePart? middle, SwordSinglePart? lower)
    {
        Preferences.SetString(DiamondKey, diamond?.ID ?? "");
        Preferences.SetString(UpperKey, upper?.ID ?? "");
        Preferences.SetString(MiddleKey, middle?.ID ?? "");
        Preferences.SetString(LowerKey, lower?.ID ?? "");
    }
}
