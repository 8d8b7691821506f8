using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;

namespace UI;

/// <summary>
/// Flies granted coins from the middle of the screen to the coin counter: one flying coin per
/// <see cref="m_CoinUnit"/> coins, spread evenly round a ring at random distances.
/// </summary>
public sealed class CoinCollector : Behaviour
{
    private static CoinCollector? instance;

    public SceneObject? m_CoinMeter;
    public FlyToMeter? m_CoinTemplate;
    public int m_CoinUnit = 5;

    /// <summary>Radius of the spawn ring; in canvas units when the collector sits in the interface.</summary>
    public float m_DistanceRangeToCenter = 1f;

    public float m_MaxFlyDelay = 2f;
    public GlobalSoundPlayer? soundPlayer;

    private Action? onStartCollecting;
    private Action? onEndCollecting;
    private Action? raiseEnd;

    public static CoinCollector? Instance => instance;

    public float MinCollectDuration => m_CoinTemplate?.movementDuration ?? 0f;

    public float MaxCollectDuration => m_CoinTemplate is { } t ? t.maxStartDelay + t.movementDuration : 0f;

    public float MaxMeterReachDuration => m_CoinTemplate?.maxStartDelay ?? 0f;

    public event Action OnStartCollecting
    {
        add => onStartCollecting += value;
        remove => onStartCollecting -= value;
    }

    public event Action OnEndCollecting
    {
        add => onEndCollecting += value;
        remove => onEndCollecting -= value;
    }

    protected override void OnCreate()
    {
        instance = this;
        raiseEnd = () => onEndCollecting?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public void Collect(int coins, Action? onReachFirstCoin, Action? onReachAnyCoin)
    {
        soundPlayer?.PlaySound(SoundId.Coin);
        var n = m_CoinUnit > 0 ? coins / m_CoinUnit : 0;
        var centre = Centre();
        var handler = new CollectCoinEventHandler(n, onReachFirstCoin, onReachAnyCoin, raiseEnd);
        for (var k = 1; k <= n && m_CoinTemplate is not null; k++)
        {
            var angle = k * 2f * MathF.PI / n;
            var r = Rng.Range(0.1f, 1f);
            var at = centre + (new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * r * m_DistanceRangeToCenter);
            var coin = Instantiate(m_CoinTemplate, Transform);
            coin.Transform.LocalPosition = at;
            coin.Transform.LocalRotation = Quaternion.Identity;
            coin.maxStartDelay = m_MaxFlyDelay;
            coin.StartMovement(m_CoinMeter, handler.HandleReachCoin);
        }

        onStartCollecting?.Invoke();
        if (n == 0)
        {
            // No coin flies, so no arrival would ever release what the start raised.
            onEndCollecting?.Invoke();
        }
    }

    // In the interface the middle of the screen is the middle of the collector's own rectangle, where
    // a centred coin's anchored position is zero; in the world it is the middle of the camera's view.
    private Vector3 Centre()
    {
        if (Transform is RectTransform)
        {
            return Vector3.Zero;
        }

        return Camera.Main is { } cam ? cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 0f)) : Transform.Position;
    }
}
