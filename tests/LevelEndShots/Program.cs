using System.Text.Json.Nodes;
using EzScene;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Hosts;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Services.Ads;
using UI.LevelEnding;

// usage: LevelEndShots panel|coins|gun|hostage-freed|hostage-offer|lose-panel|ad-card|shop-guns|shop-ropes|shop-upgrades|shop-sword|power-up OUT.png [FRAME]
// Without FRAME it runs the scene and prints the frame at which the picture should be taken; the run is
// repeatable (fixed clock, seeded random source), so a second run with that frame saves the picture.
var mode = args[0];
var output = args[1];
var shotFrame = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 0;
var repo = AppContext.BaseDirectory;
while (!File.Exists(Path.Combine(repo, "Directory.Build.props")))
{
    repo = Path.GetDirectoryName(repo.TrimEnd('/'))!;
}

var content = LongContent(Path.Combine(repo, "content"));
var prefs = Path.Combine(Path.GetTempPath(), "levelendshots-" + Guid.NewGuid().ToString("N") + ".json");
var level = mode switch { "coins" => 2, "hostage-freed" or "hostage-offer" or "lose-panel" or "ad-card" => 6, _ => 4 };
var engine = new Engine(new EngineOptions { ContentRoot = content, PreferencesPath = prefs, Seed = 1, Headless = false });
engine.Preferences.SetInt(EzSceneLoader.LastPlayedLevelKey, level);
engine.Preferences.SetInt("vqBrundleCoins", 350);
AdMediation.For(engine).Simulation.RewardedSeconds = 1f;
engine.Scenes.LoadSceneImmediate(0);

var step = 0;
var since = 0;
var ready = 0;
bool Advance(int frame)
{
    var ui = UiManager.instance;
    if (ui is null || !ui.Alive())
    {
        return true;
    }

    var panel = ui.levelEndPanel!;
    since++;
    if (mode.StartsWith("shop", StringComparison.Ordinal) || mode == "power-up")
    {
        ShopStep(ui, frame);
        return shotFrame == 0 ? frame < 3000 && ready == 0 : true;
    }

    if (mode is "lose-panel" or "ad-card")
    {
        LoseStep(ui, frame);
        return shotFrame == 0 ? frame < 4000 && ready == 0 : true;
    }

    if (mode.StartsWith("hostage", StringComparison.Ordinal))
    {
        HostageStep(ui, frame);
        return shotFrame == 0 ? frame < 3000 && ready == 0 : true;
    }

    switch (step)
    {
        case 0 when since > 60:
            ui.OnPlayBtn();
            Next();
            break;
        case 1 when since > 90:
            foreach (var enemy in SceneObject.FindAll<Enemy>())
            {
                enemy.StartDying();
            }

            Next();
            break;
        case 2 when mode == "coins" && panel.m_CoinButtonsPanel!.SceneObject.ActiveSelf:
            Next();
            break;
        case 2 when mode != "coins" && panel.m_ClaimPanel!.SceneObject.ActiveSelf:
            Next();
            break;
        case 3 when mode == "coins" && since > 40:
            Shot(frame);
            break;
        case 3 when mode == "panel" && since > 200:
            Shot(frame);
            break;
        case 3 when mode == "gun" && since > 60:
            panel.m_ClaimButton!.Button!.Click();
            Next();
            break;
        case 4 when mode == "gun" && SceneObject.Find("RewardStand")?.GetComponent<Rewarding.RewardAnimator>()?.projector?.ActiveSelf == true:
            Next();
            break;
        case 5 when since > 130:
            Shot(frame);
            break;
    }

    return shotFrame == 0 ? frame < 3000 && ready == 0 : true;
}

// Level 6: the enemies before the hostage go down, the player walks up to it, then the last enemy near it
// dies (freed) or the hostage is killed (the offer).
void HostageStep(UiManager ui, int frame)
{
    var hostage = SceneObject.FindFirst<Hostage>();
    switch (step)
    {
        case 0 when since > 60:
            // Level 6 offers the super powers before play: say no, as the plain route does.
            if (SceneObject.FindFirst<UI.SuperPowerManaging.SuperPowerPanel>() is { IsShown: true } offer)
            {
                offer.HidePanel();
                since = 0;
                break;
            }

            ui.OnPlayBtn();
            Next();
            break;
        case 1 when since > 60 && hostage is not null:
            foreach (var enemy in SceneObject.FindAll<Enemy>())
            {
                if (enemy.Transform.Position.Z < hostage.Transform.Position.Z - 3f)
                {
                    enemy.StartDying();
                }
            }

            Next();
            break;
        case 2 when hostage is not null && PlayerMovement.Instance is { } walker && walker.Transform.Position.Z > hostage.Transform.Position.Z - 3.5f && since > 30:
            if (mode is "hostage-offer" or "lose-panel" or "ad-card")
            {
                hostage.Kill();
            }
            else
            {
                foreach (var enemy in hostage._nearEnemies.ToArray())
                {
                    enemy.StartDying();
                }
            }

            Next();
            break;
        case 3 when since > (mode == "hostage-offer" ? 170 : 24):
            Shot(frame);
            break;
    }
}

// Level 6 lost the way a player loses it: the hostage dies, the continue offer is refused with its
// "No thanks" button, and the lose panel comes up ("lose-panel"); its retry button then reloads the level,
// and the interstitial the test ad service shows on the way is the ad card ("ad-card").
void LoseStep(UiManager ui, int frame)
{
    var offer = SceneObject.FindFirst<HostageContinue>();
    var lose = SceneObject.Find("LosePanel");
    switch (step)
    {
        case < 3:
            HostageStep(ui, frame);
            if (step == 3)
            {
                step = 10;
            }

            break;
        case 10 when offer?._noButton is { } no && no.SceneObject.ActiveInHierarchy && since > 30:
            no.Button!.Click();
            Next();
            break;
        case 11 when lose is { ActiveInHierarchy: true }:
            Next();
            break;
        case 12 when mode == "lose-panel" && since > 60:
            Shot(frame);
            break;
        case 12 when mode == "ad-card" && since > 60:
            lose!.Transform.Find("Card/RetryButton")!.GetComponent<Button>()!.Click();
            Next();
            break;
        case 13 when AdMediation.For(engine).Showing is not null:
            Next();
            break;
        case 14 when since > 100:
            Shot(frame);
            break;
    }
}

// The start screen's shop button, then the tab of the picture; "power-up" buys a push power step.
void ShopStep(UiManager ui, int frame)
{
    var tab = mode switch { "shop-ropes" => "RopesTab", "shop-sword" => "UpperTab", "shop-upgrades" or "power-up" => "UpgradesTab", _ => "GunsTab" };
    switch (step)
    {
        case 0 when since > 60:
            SceneObject.Find("ShopButton")!.GetComponent<Button>()!.Click();
            Next();
            break;
        case 1 when ui.ShopOpen && since > 30:
            SceneObject.Find(tab)!.GetComponent<Button>()!.Click();
            Next();
            break;
        case 2 when mode == "power-up" && since > 40:
            SceneObject.Find("Power")!.GetComponent<Button>()!.Click();
            Next();
            break;
        case 2 when mode != "power-up" && since > 40:
            Shot(frame);
            break;
        case 3 when since > 16:
            Shot(frame);
            break;
    }
}

void Next()
{
    step++;
    since = 0;
}

void Shot(int frame)
{
    if (ready == 0)
    {
        ready = frame;
        Console.WriteLine("SHOT " + (frame + 1));
    }
}

try
{
    return WindowHost.Run(engine, new WindowOptions
    {
        Width = 540,
        Height = 960,
        ScreenshotPath = shotFrame > 0 ? output : null,
        ScreenshotFrames = shotFrame,
        FixedTimeStep = true,
        AfterFrame = Advance,
    });
}
finally
{
    engine.Shutdown();
    File.Delete(prefs);
    Directory.Delete(content, recursive: true);
}

// A copy of the content, so the run can never touch the real files; the gun bar fills on level 4.
static string LongContent(string from)
{
    var root = Path.Combine(Path.GetTempPath(), "levelendshots-content-" + Guid.NewGuid().ToString("N"));
    foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
    {
        var to = Path.Combine(root, Path.GetRelativePath(from, file));
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(file, to);
    }

    return root;
}
