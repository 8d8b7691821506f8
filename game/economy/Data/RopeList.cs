using Tetherfall.Platform.Rendering;

namespace Data;

/// <summary>The rope looks: the material drawn on a fired rope, picked at random among the owned ones.</summary>
public sealed class RopeList : ItemList<Material>
{
}
