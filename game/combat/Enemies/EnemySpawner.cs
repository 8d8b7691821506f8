using System.Numerics;
using ComponentAssetLinking.Builtins;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

/// <summary>
/// Brings enemies into an arcade level: every few seconds, while it is asked to, it puts a random few at
/// random free spawn points under the enemy parent, as long as the parent does not hold too many already.
/// A spawn point stays taken for a while after an enemy appears on it.
/// </summary>
public sealed class EnemySpawner : Behaviour
{
    private const float FirstStepAfter = 1f;
    private const float ParticleLife = 1f;

    public int m_MaxEnemiesCount = 4;

    public SceneObject? m_SpawnParticle;

    /// <summary>The parent of spawned enemies; its child count is the number of enemies present.</summary>
    public TransformAssetLink? m_EnemyParent;

    public Transform?[] m_SpawnPosition = Array.Empty<Transform?>();

    public SceneObject?[] m_Enemies = Array.Empty<SceneObject?>();

    /// <summary>Seconds between steps, and how long a used spawn point stays taken.</summary>
    public int delayTime = 2;

    public bool canSpawn = true;

    /// <summary>1 where the spawn point is free, 0 where it is taken.</summary>
    [NotStored]
    public int[] positionAvailable = Array.Empty<int>();

    // Game time at which each taken point is free again.
    private float[] freeAt = Array.Empty<float>();

    private bool repeating;
    private float nextStepAt;
    private bool warnedNoParent;

    protected override void Start() => FreeAllPositions();

    public void StartSpawner()
    {
        canSpawn = true;
        repeating = true;
        nextStepAt = Time.GameTime + FirstStepAfter;
    }

    public void StopSpawner() => canSpawn = false;

    // Points are freed before the step of the same frame, so a point taken delayTime seconds ago is
    // offered again; the schedule keeps going after a stop and its steps then do nothing.
    protected override void Update()
    {
        var now = Time.GameTime;
        for (var i = 0; i < positionAvailable.Length; i++)
        {
            if (positionAvailable[i] != 1 && now >= freeAt[i])
            {
                positionAvailable[i] = 1;
            }
        }

        if (repeating && now >= nextStepAt)
        {
            nextStepAt += MathF.Max(delayTime, 0.001f);
            SpawnStep();
        }
    }

    /// <summary>One spawn step; the enemy count is checked once, so one step may go past the maximum.</summary>
    internal void SpawnStep()
    {
        if (!canSpawn)
        {
            return;
        }

        var parent = m_EnemyParent?.LinkedObject;
        if (!parent.Alive())
        {
            if (!warnedNoParent)
            {
                warnedNoParent = true;
                Log.Warning("{0}: no enemy parent is linked, nothing is spawned.", Name);
            }

            return;
        }

        if (parent.ChildCount >= m_MaxEnemiesCount || m_SpawnPosition.Length == 0 || m_Enemies.Length == 0)
        {
            return;
        }

        if (positionAvailable.Length != m_SpawnPosition.Length)
        {
            FreeAllPositions();
        }

        var count = Rng.Range(1, m_SpawnPosition.Length + 1);
        for (var i = 0; i < count; i++)
        {
            var p = Rng.Range(0, m_SpawnPosition.Length);
            var enemy = m_Enemies[Rng.Range(0, m_Enemies.Length)];
            var point = m_SpawnPosition[p];
            if (positionAvailable[p] != 1 || !point.Alive() || !enemy.Alive())
            {
                continue;
            }

            positionAvailable[p] = 0;
            freeAt[p] = Time.GameTime + delayTime;
            var at = point.Position;
            Instantiate(enemy, at, point.Rotation, parent);
            if (m_SpawnParticle.Alive())
            {
                Destroy(Instantiate(m_SpawnParticle, at, Quaternion.Identity), ParticleLife);
            }
        }
    }

    private void FreeAllPositions()
    {
        positionAvailable = new int[m_SpawnPosition.Length];
        freeAt = new float[m_SpawnPosition.Length];
        Array.Fill(positionAvailable, 1);
    }
}
