using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;

namespace Slicing;

/// <summary>One sword part of the catalogue: the identifier saved for it, its slot and its two models.</summary>
public sealed class SwordSinglePart : AssetRecord, IContentValidator
{
    /// <summary>Saved in the preference store under the slot's key.</summary>
    public string ID = "";

    public SwordPartData.PartPosition partPosition;

    /// <summary>The part's model; carries a <see cref="SwordPartData"/> and a physics body.</summary>
    public SceneObject? partTemplate;

    /// <summary>Catalogue flag for the designer.</summary>
    public bool isEnable = true;

    /// <summary>The model shown in the shop.</summary>
    public SceneObject? shopItem3D;

    /// <summary>The part data on the model, if the model has one.</summary>
    public SwordPartData? PartData => partTemplate?.GetComponent<SwordPartData>();

    public void ValidateContent(ContentValidation validation)
    {
        if (string.IsNullOrWhiteSpace(ID))
        {
            validation.Error("the part needs an identifier", ".ID");
        }

        if (partPosition == SwordPartData.PartPosition.None)
        {
            validation.Error("the part must fit a slot (Lower, Middle, Upper or Diamond)", ".partPosition");
        }

        if (shopItem3D is null)
        {
            validation.Error("the shop model template is missing", ".shopItem3D");
        }

        if (partTemplate is null)
        {
            validation.Error("the part model template is missing", ".partTemplate");
            return;
        }

        var data = PartData;
        if (data is null)
        {
            validation.Error("the part model has no SwordPartData", ".partTemplate");
        }
        else if (data.partPosition != partPosition)
        {
            validation.Error($"the model fits the {data.partPosition} slot, the part the {partPosition} slot", ".partTemplate");
        }

        foreach (var holder in RequiredHolders(partPosition))
        {
            if (partTemplate.Transform.Find(holder) is null)
            {
                validation.Error($"the model has no \"{holder}\" child", ".partTemplate");
            }
        }
    }

    /// <summary>The named children that the sword builders look for on a model of the slot.</summary>
    public static IReadOnlyList<string> RequiredHolders(SwordPartData.PartPosition position) => position switch
    {
        SwordPartData.PartPosition.Middle => new[] { SwordAssembly.UpperHolder, SwordAssembly.LowerHolder },
        SwordPartData.PartPosition.Upper => new[] { SwordAssembly.LaserHolder },
        _ => Array.Empty<string>(),
    };
}
