/*
 * Loads a small scene from real files and checks that its JSON turns into working objects. The
 * test writes a build list, a scene and a generated picture into a temporary folder, starts an
 * engine on that folder, loads the scene and presses the button through the input layer. The
 * result is read from a ClickCounter that the scene itself creates and wires to the button, so
 * parsing, component lookup, method binding and layout all have to work for the count to come out
 * right.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Interface;

/// <summary>Scene content wires buttons to components and names pictures by file.</summary>
public class ContentTests
{
    /// <summary>
    /// The scene text refers to this class as ContentTests.ClickCounter and to its methods by name,
    /// so renaming any of them means changing the JSON too.
    /// </summary>
    public sealed class ClickCounter : Behaviour
    {
        public int count;

        public void Add() => count++;

        /// <summary>
        /// The scene gives the argument as the text "10"; it has to arrive here as a number.
        /// </summary>
        public void AddAmount(int amount) => count += amount;
    }

    private const string Scene = """
    {
      "objects": [
        { "name": "Manager", "components": [ { "type": "ContentTests.ClickCounter" } ] },
        { "name": "Canvas", "rect": {},
          "components": [ { "type": "CanvasScaler", "referenceResolution": [720, 1280] }, { "type": "Canvas", "sortOrder": 2 } ],
          "children": [
            { "name": "Play", "rect": { "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [300, 120] },
              "components": [
                { "type": "Image", "color": "#3DCB6C", "cornerRadius": 60 },
                { "type": "Button", "onClick": [
                  { "target": { "ref": "Manager", "component": "ContentTests.ClickCounter" }, "method": "Add" },
                  { "target": { "ref": "Manager", "component": "ContentTests.ClickCounter" }, "method": "AddAmount", "argument": "10" } ] } ] },
            { "name": "Icon", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0] },
              "components": [ { "type": "Image", "spriteFile": "images/dot.png" } ] }
          ] }
      ]
    }
    """;

    [Fact]
    public void ASceneButtonCallsItsBoundMethodsAndAnImageReadsItsPictureFile()
    {
        // A fresh GUID in the folder name keeps runs from sharing files.
        var root = Path.Combine(Path.GetTempPath(), $"tetherfall-ui-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "images"));
        try
        {
            File.WriteAllText(Path.Combine(root, "build.json"), "{ \"scenes\": [\"scenes/Menu.scene.json\"] }");
            File.WriteAllText(Path.Combine(root, "scenes/Menu.scene.json"), Scene);
            var png = Raylib_cs.Raylib.GenImageColor(24, 12, Raylib_cs.Color.Red);
            Raylib_cs.Raylib.ExportImage(png, Path.Combine(root, "images/dot.png"));
            Raylib_cs.Raylib.UnloadImage(png);

            using var t = new TestEngine(root);
            t.Engine.Scenes.LoadSceneImmediate("Menu");
            t.Step();
            var counter = SceneObject.Find("Manager")!.GetComponent<ClickCounter>()!;
            var icon = SceneObject.Find("Canvas/Icon")!.GetComponent<Image>()!;
            // The scene gives the icon no size, so the 24 x 12 checked below can only come from
            // the picture.
            icon.SetNativeSize();

            // The centre of the 720 x 1280 screen, where the scene anchors the 300 x 120 button.
            t.Engine.Input.Press(new Vector2(360, 640));
            t.Step();
            t.Engine.Input.Release();
            t.Step();

            // One click runs both bindings: Add gives 1 and AddAmount gives 10.
            Assert.Equal(11, counter.count);
            Assert.Equal(2, SceneObject.Find("Canvas")!.GetComponent<Canvas>()!.SortOrder);
            Assert.Equal(new Vector2(24, 12), icon.RectTransform!.RectSize);
            Assert.Empty(t.Log.Errors);
        }
        finally
        {
            // The engine is declared inside the try block, so it is disposed before its folder is
            // deleted here.
            Directory.Delete(root, true);
        }
    }
}
