using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;

namespace Data;

/// <summary>One gun: its factors on the fire delay and the rope push, and the two models that show it.</summary>
public sealed class GunData : AssetRecord, IContentValidator
{
    [Stored] private float reloadTimeCoef = 1f;
    [Stored] private float powerCoef = 1f;

    // Offered to the rest of the game; play does not read it.
    [Stored] private float damage = 1f;

    /// <summary>The model held in the level: the root of its object template.</summary>
    [Stored] private Recoil? gun;

    /// <summary>The model turned on the shop stand and on reward screens.</summary>
    [Stored] private SceneObject? shop3DItem;

    public float ReloadTimeCoefficient => reloadTimeCoef;

    public float PowerCoefficient => powerCoef;

    public float Damage => damage;

    public Recoil? Gun => gun;

    public SceneObject? Shop3DItem => shop3DItem;

    public void ValidateContent(ContentValidation validation)
    {
        if (gun is null)
        {
            validation.Error("the gun model (a template with a Recoil) is missing", ".gun");
        }

        if (shop3DItem is null)
        {
            validation.Error("the shop model template is missing", ".shop3DItem");
        }

        if (reloadTimeCoef <= 0f)
        {
            validation.Error($"the reload-time factor must be above 0, not {reloadTimeCoef}", ".reloadTimeCoef");
        }
    }
}
