using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Geometry;
using Tetherfall.Platform.Geometry.Cutting;
using Tetherfall.Platform.Physics;

namespace Slicing;

/// <summary>Where and how wide a blast pushes the pieces of a split.</summary>
[Serializable]
public sealed class ExplosionForceInfo
{
    public Vector3 m_Position;

    public float m_Radius;

    public float m_UpwardModifier;
}

/// <summary>A queued split that also throws the falling pieces: straight with a push, or outward from a blast.</summary>
public sealed class ForceSplitTask : SplitTask
{
    public readonly Vector3 m_Force;

    public readonly ExplosionForceInfo? m_Explosion;

    private FractureTool? m_Shatterable;

    private PostSplitListener? onPieces;

    public ForceSplitTask(SceneObject sceneObject, IReadOnlyList<Plane> planes, Vector3 force, ExplosionForceInfo? explosion = null)
        : base(sceneObject, planes)
    {
        m_Force = force;
        m_Explosion = explosion;
    }

    public override void Run()
    {
        m_Shatterable = Tool;
        if (m_Shatterable is not null)
        {
            onPieces ??= ForceParts;
            m_Shatterable.AddPostSplitListener(onPieces);
        }

        base.Run();

        // A split that cut nothing never called back; the listener must not linger for a later cut.
        if (m_Shatterable.Alive() && onPieces is not null)
        {
            m_Shatterable.RemovePostSplitListener(onPieces);
        }
    }

    public void ForceParts(IReadOnlyList<SceneObject> parts, IReadOnlyList<Mesh> meshes, int originIndex)
    {
        if (m_Shatterable.Alive() && onPieces is not null)
        {
            m_Shatterable.RemovePostSplitListener(onPieces);
        }

        foreach (var part in parts)
        {
            if (part.GetComponent<Rigidbody>() is not { IsKinematic: false } body)
            {
                continue;
            }

            if (m_Explosion is { } blast)
            {
                body.AddExplosionForce(m_Force.Length(), blast.m_Position, blast.m_Radius, blast.m_UpwardModifier, ForceMode.Impulse);
            }
            else
            {
                body.AddForce(m_Force, ForceMode.Impulse);
            }
        }
    }
}
