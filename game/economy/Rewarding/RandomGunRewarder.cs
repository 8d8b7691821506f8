/*
 * Draws a gun from an index range and swaps the player's selection to it until the level ends.
 * GiveRandomGun narrows the candidates, picks the winner, remembers the current index and builds
 * the shuffled roulette; MakeModel and PlayRoulette then turn those indices into hidden models and
 * one long tween sequence on the RewardAnimator. The selection changes near the end of that
 * sequence. Start hooks both level-end events of UiManager, which lead through RevertLater to
 * Revert.
 */
using Data;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Tweens;

namespace Rewarding;

/// <summary>
/// Lends the player a random gun for one level: a short roulette of candidates on the reward stand,
/// then the drawn gun is selected; when the level ends, won or lost, the previous gun comes back.
/// </summary>
public sealed class RandomGunRewarder : Behaviour
{
    // Long enough for the level's own end handling to finish with the borrowed gun.
    private const float RevertDelay = 0.1f;

    public GunList? gunList;
    public int candidatesCount = 3;
    public int showGunCount = 4;
    public int candidateRangeStart = 7;
    public int candidateRangeEnd = 13;
    public RewardAnimator? animator;
    public string title = "Random Gun!";
    public float extraDisplayDuration = 5f;

    [NotStored]
    public SceneObject[] displayingGuns = Array.Empty<SceneObject>();

    [NotStored]
    public SceneObject? selectedGun;

    /// <summary>
    /// -1 means no gun has been lent, and Revert then leaves the selection alone.
    /// </summary>
    [NotStored]
    public int previousGunIndex = -1;

    [NotStored]
    public int displayingGunIndex;

    [NotStored]
    public int chosenGunIndex;

    /// <summary>
    /// Kept so OnDestroy unhooks from the same object Start hooked, even if UiManager.instance has
    /// changed since.
    /// </summary>
    private UiManager? subscribed;
    private Action? onLevelEnded;

    /// <summary>The gun indices the last roulette showed, in order.</summary>
    public IReadOnlyList<int> LastRoulette { get; private set; } = Array.Empty<int>();

    /// <summary>The candidates the last draw picked from.</summary>
    public IReadOnlyList<int> LastCandidates { get; private set; } = Array.Empty<int>();

    protected override void Start()
    {
        onLevelEnded = RevertLater;
        subscribed = UiManager.instance;
        if (subscribed.Alive())
        {
            subscribed.OnFinishLevel.AddListener(onLevelEnded);
            subscribed.OnLoseLevel += onLevelEnded;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed.Alive() && onLevelEnded is not null)
        {
            subscribed.OnFinishLevel.RemoveListener(onLevelEnded);
            subscribed.OnLoseLevel -= onLevelEnded;
        }
    }

    public void GiveRandomGun()
    {
        if (gunList is null)
        {
            return;
        }

        var current = gunList.GetCurrentItemIndex();
        var candidates = new List<int>();
        for (var i = candidateRangeStart; i <= candidateRangeEnd; i++)
        {
            candidates.Add(i);
        }

        // Taking out the current gun means the draw brings a different one. With the range 7 to
        // 13, both ends included, and gun 9 in hand, six indices remain and three random ones are
        // dropped to leave three; a current gun outside the range removes nothing, so four are
        // dropped.
        candidates.Remove(current);
        while (candidates.Count > candidatesCount)
        {
            candidates.RemoveAt(Rng.Range(0, candidates.Count));
        }

        LastCandidates = candidates.ToArray();
        chosenGunIndex = candidates[Rng.Range(0, candidates.Count)];
        previousGunIndex = current;

        var roulette = new List<int>(candidates);
        var pickFrom = Math.Max(candidatesCount, candidates.Count);
        // Fills the roulette up to showGunCount with repeats of candidates: 4 shown less 3
        // candidates adds one repeat. The winner's final showing is not counted here, as it gets
        // its own model.
        for (var i = 0; i < showGunCount - candidatesCount; i++)
        {
            roulette.Add(roulette[Rng.Range(0, pickFrom)]);
        }

        // Pulling entries out at random mixes the order, so the repeat can land anywhere rather
        // than last.
        var shuffled = new List<int>(roulette.Count);
        while (roulette.Count > 0)
        {
            var at = Rng.Range(0, roulette.Count);
            shuffled.Add(roulette[at]);
            roulette.RemoveAt(at);
        }

        LastRoulette = shuffled.ToArray();
        // With no stand to show on, the gun is selected at once.
        if (animator is null)
        {
            gunList.SetCurrentItemIndex(chosenGunIndex);
            return;
        }

        displayingGuns = new SceneObject[shuffled.Count];
        for (var i = 0; i < shuffled.Count; i++)
        {
            displayingGuns[i] = MakeModel(shuffled[i]);
        }

        selectedGun = MakeModel(chosenGunIndex);
        PlayRoulette(animator);
    }

    /// <summary>
    /// Needs gunList and animator set, which GiveRandomGun checks first, and a Shop3DItem on the
    /// gun. The model stays inactive until its turn, as they all share one place on the stand.
    /// </summary>
    private SceneObject MakeModel(int gunIndex)
    {
        var template = gunList!.GetItem(gunIndex).Shop3DItem!;
        var model = animator!.InstantiateReward(template).SceneObject;
        model.SetActive(false);
        return model;
    }

    private void PlayRoulette(RewardAnimator presenter)
    {
        var seq = Tween.Sequence().SetEase(Ease.Linear).SetUpdate(true);
        seq.AppendCallback(() => presenter.AppearScreen(title));
        seq.Append(presenter.GetScreenAppearing());
        displayingGunIndex = 0;
        // At the default timings each model takes 0.3 s to grow, 1 s on show, 0.3 s to shrink and
        // 1 s of pause, so four take 10.4 s.
        foreach (var model in displayingGuns)
        {
            var shown = model;
            seq.AppendCallback(() => shown.SetActive(true));
            seq.Append(presenter.GetRewardAppearing(shown.Transform));
            seq.Append(presenter.GetRewardDisappearing(shown.Transform));
            seq.AppendCallback(() =>
            {
                Destroy(shown);
                displayingGunIndex++;
            });
        }

        var chosen = selectedGun!;
        seq.AppendCallback(() => chosen.SetActive(true));
        seq.Append(presenter.GetRewardAppearing(chosen.Transform));
        seq.AppendCallback(presenter.PlayRewardSelectedEffect);
        seq.AppendCallback(() => presenter.RotateReward(chosen.Transform));
        seq.AppendInterval(extraDisplayDuration);
        seq.AppendCallback(() => gunList?.SetCurrentItemIndex(chosenGunIndex));
        seq.Append(presenter.GetRewardDisappearing(chosen.Transform));
        seq.Append(presenter.GetScreenDisappearing());
        seq.AppendCallback(() => Destroy(chosen));
    }

    private void RevertLater() => Tween.DelayedCall(RevertDelay, Revert).SetTarget(this);

    private void Revert()
    {
        if (previousGunIndex != -1)
        {
            gunList?.SetCurrentItemIndex(previousGunIndex);
        }
    }
}
