/*
 * Builds a fixed scene by code and can run it in a window to save and check a picture. Build makes
 * its engine current, creates camera, light and shapes under one root, then calls helpers for the
 * figure, fountain, orb and interface. Mesh objects go through Shape, interface pieces through
 * Panel and Label. Positions are literals that depend on each other, so a part moved alone leaves
 * its shadow or neighbour behind. RunScreenshot builds first, lets the window run, and only then
 * reads the saved file.
 */
using System.Numerics;
using Tetherfall.Platform.Animation;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Imaging;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Rendering;

namespace Tetherfall.Platform.Hosts;

/// <summary>
/// A small scene made in code that shows what the world renderer draws: lit low-poly shapes on a
/// ground under a sky, a figure built from body parts with a sprite face, a spark fountain and a
/// glowing orb with a trail. Used by the window smoke check and the screenshot command.
/// </summary>
public static class DemoScene
{
    private static readonly Color Grass = new(0.47f, 0.71f, 0.38f);
    private static readonly Color Sand = new(0.93f, 0.82f, 0.6f);
    private static readonly Color Brick = new(0.86f, 0.42f, 0.32f);
    private static readonly Color Teal = new(0.22f, 0.66f, 0.7f);
    private static readonly Color Sun = new(1f, 0.78f, 0.25f);
    private static readonly Color Plum = new(0.55f, 0.38f, 0.72f);
    private static readonly Color Stone = new(0.78f, 0.8f, 0.84f);

    /// <summary>Builds the scene into the engine's active scene and returns its root.</summary>
    public static SceneObject Build(Engine engine)
    {
        // Must come first: the objects below are created without naming an engine, so they depend
        // on which one is current.
        engine.MakeCurrent();
        var root = new SceneObject("Demo");

        var camObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObject.Transform.SetParent(root.Transform, false);
        camObject.Transform.Position = new Vector3(0f, 7.5f, -13f);
        // The position has to be set before this, because the direction runs from where the camera
        // stands to the target.
        camObject.Transform.LookAt(new Vector3(0f, 1.2f, 3f));
        var cam = camObject.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        // The trees stand roughly 25 to 40 units from the camera, so they fall inside this fog
        // range.
        cam.fogStart = 15f;
        cam.fogEnd = 75f;

        var sun = new SceneObject("Sun");
        sun.Transform.SetParent(root.Transform, false);
        sun.Transform.Rotation = Euler.FromEuler(50f, 35f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.95f, 0.85f);
        light.ambientColor = new Color(0.45f, 0.5f, 0.62f);

        Shape(root, "Ground", PrimitiveKind.Plane, new Vector3(0, 0, 40), new Vector3(24, 1, 24), Vector3.Zero, Grass);
        // A centre at half the 0.04 height puts the strip's top at 0.04, which is why the shadow
        // discs start a little higher, at 0.045.
        Shape(root, "Path", PrimitiveKind.Box, new Vector3(0, 0.02f, 6), new Vector3(2.4f, 0.04f, 30), Vector3.Zero, Sand);

        // Crates on the left.
        Shape(root, "Crate", PrimitiveKind.Box, new Vector3(-3.4f, 0.6f, 2.5f), new Vector3(1.2f, 1.2f, 1.2f), new Vector3(0, 20, 0), Brick);
        Shape(root, "Crate", PrimitiveKind.Box, new Vector3(-4.6f, 0.5f, 4.2f), Vector3.One, new Vector3(0, -15, 0), Brick);
        // Stacked on the first crate, whose top is at 1.2: adding half of 0.9 gives this centre of
        // 1.65.
        Shape(root, "Crate", PrimitiveKind.Box, new Vector3(-3.6f, 1.65f, 2.6f), new Vector3(0.9f, 0.9f, 0.9f), new Vector3(0, 50, 0), Sand);

        // A tower with a roof on the right.
        Shape(root, "Tower", PrimitiveKind.Cylinder, new Vector3(4f, 1.6f, 7f), new Vector3(2f, 1.6f, 2f), Vector3.Zero, Stone);
        // The tower's centre and y scale are both 1.6, which puts its top at 3.2 for a cylinder
        // mesh two units high; the cone's 3.9 less half of 1.4 starts there too.
        Shape(root, "Roof", PrimitiveKind.Cone, new Vector3(4f, 3.9f, 7f), new Vector3(2.6f, 1.4f, 2.6f), Vector3.Zero, Brick);

        // Balls and trees.
        Shape(root, "Ball", PrimitiveKind.Sphere, new Vector3(2.6f, 0.7f, 1.8f), new Vector3(1.4f, 1.4f, 1.4f), Vector3.Zero, Teal);
        Shape(root, "Ball", PrimitiveKind.Sphere, new Vector3(-1.9f, 0.45f, 0.6f), new Vector3(0.9f, 0.9f, 0.9f), Vector3.Zero, Sun);
        // The trees share their materials, so they are drawn as instanced batches.
        var bark = Material.Create(new Color(0.55f, 0.38f, 0.25f));
        var leaves = Material.Create(new Color(0.25f, 0.55f, 0.33f));
        for (var i = 0; i < 6; i++)
        {
            // Even trees go left and odd ones right, each a little further out: x is -6.5, 7.0,
            // -7.1, 7.4, -7.7, 7.8, while z climbs from 10 to 26.
            var x = i % 2 == 0 ? -6.5f - i * 0.3f : 6.8f + i * 0.2f;
            var z = 10f + i * 3.2f;
            // Shape has already put a new material, made from the default colour, on the part, so
            // this assignment must follow it. The null-forgiving mark holds because Shape adds a
            // MeshRenderer to the object it returns.
            Shape(root, "Trunk", PrimitiveKind.Cylinder, new Vector3(x, 0.6f, z), new Vector3(0.35f, 0.6f, 0.35f), Vector3.Zero, default).GetComponent<MeshRenderer>()!.SharedMaterial = bark;
            Shape(root, "Leaves", PrimitiveKind.Cone, new Vector3(x, 2.1f, z), new Vector3(1.8f, 2.2f, 1.8f), new Vector3(0, i * 25, 0), default).GetComponent<MeshRenderer>()!.SharedMaterial = leaves;
        }

        // Soft round shadows keep the shapes standing on the ground.
        Shadow(root, new Vector3(-3.8f, 0f, 3.2f), 2.6f);
        // These places and the ones below repeat by hand the x and z of the tower, the balls, the
        // figure, the fountain and the glass ball; move one and its shadow must be moved here too.
        Shadow(root, new Vector3(4f, 0f, 7f), 2.6f);
        Shadow(root, new Vector3(2.6f, 0f, 1.8f), 1.5f);
        Shadow(root, new Vector3(-1.9f, 0f, 0.6f), 1f);
        Shadow(root, new Vector3(0f, 0f, 3.5f), 1.3f);
        Shadow(root, new Vector3(-2.2f, 0f, 6.5f), 1.1f);
        Shadow(root, new Vector3(1.6f, 0f, 13f), 2f);

        BuildFigure(root, new Vector3(0f, 0f, 3.5f));
        BuildFountain(root, new Vector3(-2.2f, 0f, 6.5f));
        BuildOrb(root, new Vector3(1.2f, 0f, 4.5f));
        BuildInterface();
        return root;
    }

    /// <summary>A title pill, a coin counter and a play button over the scene, in the canvas's reference units.</summary>
    private static void BuildInterface()
    {
        // Created without a parent, so the root that Build returns does not contain the interface.
        var canvas = SceneObject.CreateWithRect("Demo Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();

        // The corner radius is half the panel's height (75 of 150), which rounds the ends into a
        // pill; the two panels below keep the same ratio.
        var title = Panel(canvas, "Title", new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(640, 150), new Color(1f, 0.55f, 0.25f), 75);
        Label(title, "TETHERFALL", 80, Color.White);

        var coins = Panel(canvas, "Coins", new Vector2(1f, 1f), new Vector2(-170, -300), new Vector2(280, 100), new Color(0.12f, 0.2f, 0.36f, 0.85f), 50);
        Label(coins, "$ 1,250", 52, new Color(1f, 0.85f, 0.3f));

        var play = Panel(canvas, "Play", new Vector2(0.5f, 0f), new Vector2(0, 240), new Vector2(520, 170), new Color(0.24f, 0.8f, 0.42f), 85);
        play.SceneObject.AddComponent<Button>();
        Label(play, "PLAY", 90, Color.White);
    }

    private static RectTransform Panel(SceneObject canvas, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius)
    {
        var rt = SceneObject.CreateWithRect(name, canvas.Transform).RectTransform!;
        // Equal anchors pin the panel to one point of the canvas, so SizeDelta is its full size
        // and the position is an offset from that point.
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.ShadowColor = new Color(0f, 0f, 0f, 0.25f);
        image.ShadowOffset = new Vector2(0, -10);
        image.ShadowSoftness = 18;
        return rt;
    }

    private static void Label(RectTransform parent, string text, float size, Color color)
    {
        var rt = SceneObject.CreateWithRect(parent.SceneObject.Name + " Label", parent).RectTransform!;
        // Anchors at opposite corners stretch the label over its parent, so a zero SizeDelta means
        // exactly the parent's size: 640 by 150 for the title.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        var label = rt.SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAlignment.MiddleCenter;
        label.OutlineColor = new Color(0f, 0f, 0f, 0.3f);
        label.OutlineWidth = 3;
    }

    /// <summary>Builds the scene in a new window, saves the picture after <paramref name="frames"/> frames, and checks it is not blank.</summary>
    public static int RunScreenshot(Engine engine, string path, int frames = 90, WindowOptions? options = null)
    {
        Build(engine);
        var o = options ?? new WindowOptions();
        // The path and frame count passed as arguments win over whatever the options held.
        o.ScreenshotPath = path;
        o.ScreenshotFrames = frames;
        var code = WindowHost.Run(engine, o);
        // A failed run is reported with its own code before the file is touched, since there may
        // be no picture to check.
        if (code != 0)
        {
            return code;
        }

        // The reason is filled in for either outcome and goes into both log lines; a blank picture
        // gives 1.
        if (!PictureCheck.IsNotBlank(path, out var reason))
        {
            Diagnostics.Log.Error("The picture at {0} looks blank: {1}.", path, reason);
            return 1;
        }

        Diagnostics.Log.Info("Picture check passed: {0}.", reason);
        return 0;
    }

    /// <summary>
    /// Places are relative to the parent, and each call creates a new material. The object is
    /// returned so callers can swap that material or add components.
    /// </summary>
    private static SceneObject Shape(SceneObject parent, string name, PrimitiveKind kind, Vector3 position, Vector3 scale, Vector3 euler, Color color, ShaderKind shader = ShaderKind.Lit)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.Transform.LocalEulerAngles = euler;
        o.AddComponent<MeshFilter>().primitive = kind;
        o.AddComponent<MeshRenderer>().SharedMaterial = Material.Create(color, shader);
        return o;
    }

    private static void Shadow(SceneObject root, Vector3 at, float size)
    {
        for (var i = 0; i < 2; i++)
        {
            // Two discs, the inner one darker, read as a soft edge.
            var scale = i == 0 ? size : size * 0.7f;
            // Both discs have the same colour; the centre looks darker because they overlap there,
            // about 0.29 opaque with ordinary blending (1 - 0.84 * 0.84). The 0.003 step keeps
            // their top faces from coinciding and flickering.
            Shape(root, "Shadow", PrimitiveKind.Cylinder, at + new Vector3(0, 0.045f + i * 0.003f, 0), new Vector3(scale, 0.002f, scale), Vector3.Zero, new Color(0.1f, 0.2f, 0.1f, 0.16f), ShaderKind.UnlitTransparent);
        }
    }

    private static void BuildFigure(SceneObject root, Vector3 at)
    {
        var figure = new SceneObject("Figure");
        figure.Transform.SetParent(root.Transform, false);
        figure.Transform.LocalPosition = at;
        // The half turn makes the figure face the camera, and it also mirrors x: LeftArm, at -0.55
        // here, ends up on the positive side of the scene.
        figure.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        figure.AddComponent<SkinnedBody>();
        var shirt = new Color(0.93f, 0.35f, 0.42f);
        var skin = new Color(1f, 0.82f, 0.66f);
        var trousers = new Color(0.25f, 0.32f, 0.5f);
        Shape(figure, "Body", PrimitiveKind.Capsule, new Vector3(0, 1.45f, 0), new Vector3(0.8f, 0.5f, 0.55f), Vector3.Zero, shirt);
        Shape(figure, "Head", PrimitiveKind.Sphere, new Vector3(0, 2.35f, 0), new Vector3(0.7f, 0.7f, 0.7f), Vector3.Zero, skin);
        Shape(figure, "LeftLeg", PrimitiveKind.Capsule, new Vector3(-0.2f, 0.5f, 0), new Vector3(0.3f, 0.5f, 0.3f), Vector3.Zero, trousers);
        Shape(figure, "RightLeg", PrimitiveKind.Capsule, new Vector3(0.2f, 0.5f, 0), new Vector3(0.3f, 0.5f, 0.3f), Vector3.Zero, trousers);
        Shape(figure, "LeftArm", PrimitiveKind.Capsule, new Vector3(-0.55f, 1.5f, 0), new Vector3(0.22f, 0.42f, 0.22f), new Vector3(0, 0, -25), shirt);
        Shape(figure, "RightArm", PrimitiveKind.Capsule, new Vector3(0.55f, 1.5f, 0), new Vector3(0.22f, 0.42f, 0.22f), new Vector3(0, 0, 25), shirt);
        // The clip finds its target by the name LeftArm, so renaming that shape means changing the
        // track paths as well.
        figure.AddComponent<Animator>().controller = WaveController();

        // The face is a sprite just in front of the head, turned towards the camera.
        var face = new SceneObject("Face");
        face.Transform.SetParent(root.Transform, false);
        // The face hangs from the root, not the turned figure, so -z here points at the camera.
        // The head's radius is 0.35, which leaves a gap of 0.01 in front of it.
        face.Transform.LocalPosition = at + new Vector3(0, 2.37f, -0.36f);
        face.Transform.LocalScale = new Vector3(0.55f, 0.55f, 0.55f);
        // At 128 pixels per unit the 128-pixel picture is one unit wide, and the scale above
        // brings it to 0.55, inside the head's 0.7.
        face.AddComponent<SpriteRenderer>().sprite = new Sprite(MakeFace(128), pixelsPerUnit: 128f, name: "Happy");
    }

    /// <summary>One looping clip: the figure's left arm (on the viewer's right) waves above its head.</summary>
    private static AnimatorController WaveController()
    {
        var c = AssetRecord.Create<AnimatorController>();
        var clip = new AnimationClip { name = "Wave", loop = true };
        var arm = new AnimationTrack { path = "LeftArm", property = AnimationProperty.Rotation };
        // The first and last keys are equal, so the arm swings from -150 to -120 and back without
        // a jump when the clip loops.
        arm.keys.Add(new AnimationKeyframe(0f, new Vector3(0, 0, -150)));
        arm.keys.Add(new AnimationKeyframe(0.35f, new Vector3(0, 0, -120)));
        arm.keys.Add(new AnimationKeyframe(0.7f, new Vector3(0, 0, -150)));
        var lift = new AnimationTrack { path = "LeftArm", property = AnimationProperty.Position };
        // Two equal keys hold the arm 0.45 above its built height of 1.5 for the whole clip, so
        // that the turned arm reaches up from the shoulder.
        lift.keys.Add(new AnimationKeyframe(0f, new Vector3(-0.62f, 1.95f, 0)));
        lift.keys.Add(new AnimationKeyframe(0.7f, new Vector3(-0.62f, 1.95f, 0)));
        clip.tracks.Add(arm);
        clip.tracks.Add(lift);
        c.clips.Add(clip);
        // The state refers to its clip by name, so this string has to match the clip's name above.
        c.states.Add(new AnimatorState { name = "Wave", clip = "Wave" });
        return c;
    }

    private static void BuildFountain(SceneObject root, Vector3 at)
    {
        Shape(root, "Barrel", PrimitiveKind.Cylinder, at + new Vector3(0, 0.5f, 0), new Vector3(0.9f, 0.5f, 0.9f), Vector3.Zero, new Color(0.4f, 0.42f, 0.48f));
        var sparks = new SceneObject("Sparks");
        sparks.Transform.SetParent(root.Transform, false);
        sparks.Transform.LocalPosition = at + new Vector3(0, 1.05f, 0);
        // Tips the emitter's forward axis upwards, so the sparks leave the barrel's top instead of
        // flying along the ground.
        sparks.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        var ps = sparks.AddComponent<ParticleSystem>();
        // With lifetimes of 0.8 to 1.4 seconds this rate keeps roughly 56 to 98 sparks alive.
        ps.rateOverTime = 70f;
        ps.startLifetime = new Vector2(0.8f, 1.4f);
        ps.startSpeed = new Vector2(3.5f, 5.5f);
        ps.startSize = new Vector2(0.25f, 0.45f);
        ps.angle = 18f;
        ps.radius = 0.2f;
        ps.gravityModifier = 0.8f;
        ps.worldSpace = true;
        ps.startColor = new ParticleColor(new Color(1f, 0.75f, 0.2f), new Color(0.95f, 0.3f, 0.1f));
        ps.colorOverLifetimeEnabled = true;
        // Alpha falls to 0 at the last key, so a spark has faded out before it is removed.
        ps.colorOverLifetime = new ParticleColor(new Gradient(new GradientKey(0f, Color.White), new GradientKey(0.6f, new Color(1f, 0.7f, 0.5f, 0.9f)), new GradientKey(1f, new Color(1f, 0.3f, 0.1f, 0f))));
        ps.sizeOverLifetimeEnabled = true;
        ps.sizeOverLifetime = new Vector2(1f, 0.3f);
        // A burst at time 0 keeps the fountain from starting empty while the steady rate builds
        // up.
        ps.bursts.Add(new ParticleBurst(0f, 40));
    }

    private static void BuildOrb(SceneObject root, Vector3 at)
    {
        // This place lasts only until the first Update, when DemoMotion puts the orb on its
        // circle.
        var orb = Shape(root, "Orb", PrimitiveKind.Sphere, at + new Vector3(2, 1.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), Vector3.Zero, new Color(1f, 0.42f, 0.75f), ShaderKind.Unlit);
        var motion = orb.AddComponent<DemoMotion>();
        // With the caller's point this is (0.4, 0, 3). DemoMotion writes world positions, which
        // agree with the other shapes' local ones as long as the root stays at the origin.
        motion.center = at + new Vector3(-0.8f, 0f, -1.5f);
        motion.radius = 2.6f;
        motion.height = 3f;
        var trail = orb.AddComponent<TrailRenderer>();
        // At the default speed of 1.5 radians a second, 0.9 seconds leaves a tail of 1.35 radians,
        // about 3.5 units on this circle.
        trail.time = 0.9f;
        trail.startWidth = 0.35f;
        trail.endWidth = 0f;
        trail.startColor = new Color(1f, 0.45f, 0.78f, 0.9f);
        trail.endColor = new Color(0.7f, 0.4f, 1f, 0f);

        var glass = Shape(root, "Glass", PrimitiveKind.Sphere, new Vector3(1.6f, 1.1f, 13f), new Vector3(2.2f, 2.2f, 2.2f), Vector3.Zero, Plum.WithAlpha(0.6f), ShaderKind.Transparent);
        glass.AddComponent<DemoMotion>().spin = new Vector3(0, 40, 0);
        // The default radius of 2 would send the glass ball circling the world origin; zero leaves
        // only the spin.
        glass.GetComponent<DemoMotion>()!.radius = 0f;
    }

    /// <summary>A round happy face: the kind of picture the characters wear.</summary>
    public static Texture MakeFace(int size)
    {
        var t = new Texture(size, size, "Face");
        var px = new Color[size * size];
        var ink = new Color(0.2f, 0.13f, 0.12f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Row 0 is the top of the picture.
                var u = (x + 0.5f) / size * 2f - 1f;
                // Pixel centres map to -1..1 with v pointing up: for size 128, row 0 gives 0.992
                // and row 127 gives -0.992.
                var v = 1f - (y + 0.5f) / size * 2f;
                var c = Color.Clear;
                // Scaling v by 0.7 makes the eye a tall oval: it reaches 0.11 sideways but about
                // 0.157 up and down.
                var eyeL = new Vector2(u + 0.32f, (v - 0.2f) * 0.7f).Length() < 0.11f;
                var eyeR = new Vector2(u - 0.32f, (v - 0.2f) * 0.7f).Length() < 0.11f;
                var mouthR = new Vector2(u, v + 0.05f).Length();
                // A ring around (0, -0.05) cut off above v = -0.12, which leaves its lower arc as
                // the smile.
                var mouth = mouthR is > 0.38f and < 0.5f && v < -0.12f;
                var cheek = (new Vector2(u + 0.5f, v + 0.12f).Length() < 0.12f) || (new Vector2(u - 0.5f, v + 0.12f).Length() < 0.12f);
                // Ink is tested first because the smile's ends run into the cheeks: (0.42, -0.14)
                // lies in both and must stay dark.
                if (eyeL || eyeR || mouth)
                {
                    c = ink;
                }
                else if (cheek)
                {
                    c = new Color(1f, 0.55f, 0.55f, 0.8f);
                }

                // Pixels outside the features stay clear, so the head's own colour shows through
                // the sprite.
                px[y * size + x] = c;
            }
        }

        t.SetPixels(px);
        return t;
    }
}
