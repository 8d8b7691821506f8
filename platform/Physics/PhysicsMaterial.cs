using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Physics;

/// <summary>Surface data shared by colliders: how much they grip and how much they bounce.</summary>
public sealed class PhysicsMaterial : AssetRecord
{
    /// <summary>Friction coefficient, 0 for ice.</summary>
    public float friction = 0.6f;

    /// <summary>0 for no bounce, 1 for a perfectly elastic one.</summary>
    public float bounciness;
}
