/*
 * Turns each lifecycle hook into a "label.hook" string in one list, so tests can compare the order
 * of calls across several objects.
 */
using Tetherfall.Platform.Core;

namespace Tetherfall.Tests.Core;

/// <summary>A behaviour that writes every hook it gets into a shared journal.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Shared by all recorders and kept between tests, so a test clears it before it compares.
    /// </summary>
    public static readonly List<string> Journal = new();

    /// <summary>
    /// Code can set this only after AddComponent has already logged create and enable as "r".
    /// </summary>
    public string Label = "r";

    private void Note(string hook) => Journal.Add($"{Label}.{hook}");

    protected internal override void OnCreate() => Note("create");

    protected internal override void OnEnable() => Note("enable");

    protected internal override void Start() => Note("start");

    protected internal override void FixedUpdate() => Note("fixed");

    protected internal override void Update() => Note("update");

    protected internal override void LateUpdate() => Note("late");

    protected internal override void OnDisable() => Note("disable");

    protected internal override void OnDestroy() => Note("destroy");
}
