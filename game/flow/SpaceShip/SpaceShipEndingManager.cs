using System.Collections;
using System.Numerics;
using ComponentAssetLinking.Customs;
using Tetherfall.Platform.Animation;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Input;
using Tetherfall.Platform.Navigation;

/// <summary>
/// Ends a rescue level at a ship: when the walk turns toward its last waypoint the player stops, a running
/// figure for every hostage still alive appears at the start points and runs aboard, the door closes, the
/// ship takes off and the level is won. The level is won only with every enemy down: a player who comes
/// to the ship with enemies left walks on to the end of the path, where they must be finished in time, and
/// the ending begins as the last of them falls.
/// </summary>
public sealed class SpaceShipEndingManager : Behaviour, IContentValidator
{
    /// <summary>The name of the object the level's hostages hang under.</summary>
    public const string HostagesName = "Hostages";

    [Required]
    public SpaceShip? spaceShip;

    [Required]
    public PlayerMovementAssetLink? playerMovement;

    /// <summary>Seconds of game time the figures have to run aboard before the ship leaves.</summary>
    public float loadingHostageDuration = 5f;

    /// <summary>Where the running figures appear; the first one at the point after a random one, the next at the one after that.</summary>
    public Transform[] startPoints = Array.Empty<Transform>();

    /// <summary>Where the figures run to: the foot of the ship's door.</summary>
    [Required]
    public Transform? endPoint;

    /// <summary>Where a figure that reached the end point goes in (inside the door); it is gone there. None: gone at the end point.</summary>
    public Transform? boardingPoint;

    /// <summary>Seconds a figure takes from the end point into the ship.</summary>
    public float boardingDuration = 0.35f;

    /// <summary>What bursts where a running figure appears (a puff of smoke).</summary>
    public SceneObject? appearEffect;

    /// <summary>Seconds of real time from the take-off to the win.</summary>
    public float winDelay = 1f;

    [NotStored]
    public List<SceneObject> _aiHostages = new();

    [NotStored]
    public Transform? hostagesParent;

    [NotStored]
    private PlayerMovement? hookedPlayer;

    [NotStored]
    private bool ending;

    [NotStored]
    private bool waitingForEnemies;

    // The figures' ground, baked a few cells a frame from the level's start (the start screen is idle), so
    // the frame they set out in does not pay for it.
    [NotStored]
    private NavGrid.Baker? bake;

    /// <summary>Cells of the figures' ground baked a frame ahead of the ending.</summary>
    public const int BakeCellsPerFrame = 300;

    /// <summary>The ship ending of the open level, if it has one.</summary>
    public static SpaceShipEndingManager? Current;

    [NotStored]
    private bool takenOff;

    /// <summary>The figures have been sent to the ship.</summary>
    public bool IsLoading => ending && !takenOff;

    public bool HasTakenOff => takenOff;

    /// <summary>How many figures are aboard.</summary>
    public int Boarded => boarded;

    [NotStored]
    private int boarded;

    public void ValidateContent(ContentValidation validation)
    {
        if (startPoints.Length == 0)
        {
            validation.Error("a ship ending needs at least one start point for its running figures", "startPoints");
        }
        else if (startPoints.Any(p => p is null))
        {
            validation.Error("a start point is empty", "startPoints");
        }

        if (!(loadingHostageDuration >= 0f) || !float.IsFinite(loadingHostageDuration))
        {
            validation.Error($"must be 0 or more seconds, not {loadingHostageDuration}", "loadingHostageDuration");
        }
    }

    protected override void OnCreate()
    {
        Current = this;
        hostagesParent = SceneObject.Find(HostagesName)?.Transform;
    }

    protected override void Start()
    {
        hookedPlayer = playerMovement?.LinkedObject;
        if (hookedPlayer.Alive())
        {
            hookedPlayer!.onReachFinishPoint += ReachEnding;
        }
        else
        {
            Log.Warning($"{SceneObject.Name}: no player movement to end the walk at the ship");
        }

        if (hostagesParent is null)
        {
            Log.Warning($"{SceneObject.Name}: the level has no object named \"{HostagesName}\", so no one runs to the ship");
        }

        spaceShip?.OpenDoors();
        if (RunPoints() is { Length: > 1 } points)
        {
            bake = NavigationWorld.Current.BeginBake(points);
        }
    }

    // Where the figures run: the start points and the door. (A plain loop: this runs in the frame the
    // level switches in, and query operators over vectors would be compiled there first.)
    private Vector3[]? RunPoints()
    {
        if (endPoint is null)
        {
            return null;
        }

        var points = new List<Vector3>(startPoints.Length + 1);
        foreach (var p in startPoints)
        {
            if (p is not null)
            {
                points.Add(p.Position);
            }
        }

        points.Add(endPoint.Position);
        return points.ToArray();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }

        if (hookedPlayer is not null)
        {
            hookedPlayer.onReachFinishPoint -= ReachEnding;
            hookedPlayer = null;
        }
    }

    protected override void Update()
    {
        if (bake is not null && !ending && bake.Step(BakeCellsPerFrame))
        {
            // Baked: one way over it now readies the search for the ending.
            var points = RunPoints()!;
            var grid = NavigationWorld.Current.Prepare(points);
            if (grid.NearestWalkable(points[0], 1f, out var from) && grid.NearestWalkable(points[^1], 1f, out var to))
            {
                grid.FindPath(from, to, new List<Vector3>());
            }

            bake = null;
        }

        // A shortcut for trying the ending out: the ship is loaded at once.
        if (GameInput.GetKeyDown(Key.Digit4))
        {
            Begin();
        }
        else if (waitingForEnemies && AllEnemiesDown)
        {
            Begin();
        }
    }

    private static bool AllEnemiesDown => GameManager.instance is not { } gm || gm.EnemyDown >= gm.TotalEnemy;

    /// <summary>
    /// The walk turned toward its last waypoint: with every enemy down the player stops there and the
    /// hostages run aboard; otherwise the walk goes on and the ending waits for the last enemy to fall.
    /// </summary>
    public void ReachEnding()
    {
        if (AllEnemiesDown)
        {
            Begin();
        }
        else
        {
            waitingForEnemies = true;
        }
    }

    private void Begin()
    {
        if (ending || (GameManager.instance is { loseGame: true }) || (UiManager.instance is { FinishGame: true }))
        {
            return;
        }

        ending = true;
        waitingForEnemies = false;
        UiManager.instance?.DisablePlayerMovement();
        CreateRunningFigures();
        StartRoutine(Loading());
    }

    /// <summary>
    /// One running figure for every hostage still alive (freed and gone ones included): the first at the start
    /// point after a random one, each next one at the point after that, wrapping round.
    /// </summary>
    public void CreateRunningFigures() => CreateRunningFigures(startPoints.Length > 0 ? Rng.Range(0, startPoints.Length) : 0);

    /// <summary>The running figures for a given draw of the start point before the first one.</summary>
    public void CreateRunningFigures(int draw)
    {
        _aiHostages.Clear();
        if (startPoints.Length == 0 || hostagesParent is null)
        {
            return;
        }

        var index = ((draw % startPoints.Length) + startPoints.Length) % startPoints.Length;
        foreach (var hostage in hostagesParent.GetComponentsInChildren<Hostage>(includeInactive: true))
        {
            if (hostage.IsDead)
            {
                continue;
            }

            if (hostage.RunningFigure is not { } template)
            {
                Log.Warning($"{hostage.SceneObject.Name} has no running figure to run to the ship");
                continue;
            }

            index = (index + 1) % startPoints.Length;
            var figure = Instantiate(template, startPoints[index].Position, Quaternion.Identity);
            _aiHostages.Add(figure);
            if (appearEffect is not null)
            {
                Instantiate(appearEffect, startPoints[index].Position + new Vector3(0f, 0.8f, 0f), Quaternion.Identity);
            }
        }
    }

    private IEnumerator Loading()
    {
        var goal = endPoint?.Position ?? Transform.Position;
        var agents = new List<NavigationAgent>();
        foreach (var figure in _aiHostages)
        {
            figure.GetComponent<Animator>()?.SetBool("Running", true);
            if (figure.GetComponent<NavigationAgent>() is { } agent)
            {
                agents.Add(agent);
            }
        }

        // All of them set out at once, so one grid serves every path.
        var ends = new Vector3[agents.Count + 1];
        for (var i = 0; i < agents.Count; i++)
        {
            ends[i] = agents[i].Transform.Position;
        }

        ends[^1] = goal;
        NavigationWorld.Current.Prepare(ends);
        foreach (var agent in agents)
        {
            agent.Arrived += OnFigureArrived;
            agent.SetDestination(goal);
        }

        yield return new WaitForSeconds(loadingHostageDuration);
        TakeOff();
    }

    private void OnFigureArrived(NavigationAgent agent)
    {
        agent.Arrived -= OnFigureArrived;
        agent.ResetPath();
        agent.GetComponent<Animator>()?.SetBool("Running", false);
        StartRoutine(Board(agent.SceneObject));
    }

    private IEnumerator Board(SceneObject figure)
    {
        if (boardingPoint is not null && boardingDuration > 0f)
        {
            var from = figure.Transform.Position;
            for (var t = 0f; t < boardingDuration && figure.Alive(); t += Time.DeltaTime)
            {
                figure.Transform.Position = Vector3.Lerp(from, boardingPoint.Position, t / boardingDuration);
                yield return null;
            }
        }

        if (figure.Alive())
        {
            figure.SetActive(false);
            boarded++;
        }
    }

    private void TakeOff()
    {
        if (takenOff)
        {
            return;
        }

        takenOff = true;
        spaceShip?.CloseDoors();
        spaceShip?.StartMoving();
        StartRoutine(WinLater());
    }

    private IEnumerator WinLater()
    {
        yield return new WaitForRealSeconds(winDelay);

        // A player who paused just after the take-off sees the win when play goes on.
        yield return new WaitWhile(() => GameManager.instance is { pause: true });
        if (GameManager.instance is { loseGame: true } || UiManager.instance is not { FinishGame: false } ui)
        {
            yield break;
        }

        ui.LevelFinish(1);
    }
}
