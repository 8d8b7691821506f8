/*
 * Checks that drawing and navigation components written as JSON load, run and report mistakes
 * clearly. The constructor writes a small content folder, and each test then starts an engine on
 * it, so the files must exist first. One test instantiates a template and steps it, and the other
 * loads a template with wrong values and reads the error message.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Navigation;
using Tetherfall.Platform.Rendering;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Rendering;

/// <summary>The drawing components as a level designer writes them in content files.</summary>
public sealed class RenderingContentTests : IDisposable
{
    /// <summary>
    /// The random part of the name gives each test case its own folder, so cases cannot see or
    /// delete each other's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tf-render-" + Guid.NewGuid().ToString("N"));

    public RenderingContentTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "fx"));
        File.WriteAllText(Path.Combine(dir, "build.json"), "{ \"scenes\": [] }");
        File.WriteAllText(Path.Combine(dir, "fx", "Glow.record.json"), """
            { "type": "Material", "color": "#FFAA00", "shader": "UnlitTransparent", "emission": "#331100" }
            """);
        // The mesh renderer and the particle system name the same material asset, which lets the
        // test check that both receive one object. Asset paths are relative to the content root,
        // not to the template.
        File.WriteAllText(Path.Combine(dir, "fx", "Barrel.template.json"), """
            {
              "name": "Barrel",
              "components": [
                { "type": "MeshFilter", "primitive": "Cylinder" },
                { "type": "MeshRenderer", "materials": [ { "asset": "fx/Glow.record.json" } ] },
                { "type": "NavigationAgent", "speed": 2, "stoppingDistance": 0.5 }
              ],
              "children": [
                {
                  "name": "Sparks",
                  "rotation": [-90, 0, 0],
                  "components": [
                    { "type": "ParticleSystem", "looping": false, "duration": 1, "rateOverTime": 0,
                      "startLifetime": [2, 2], "startSpeed": [1, 3], "worldSpace": true,
                      "startColor": { "mode": "TwoColors", "color": "#FF0000", "colorMax": "#FFFF00" },
                      "colorOverLifetimeEnabled": true,
                      "colorOverLifetime": { "mode": "Gradient", "gradient": { "keys": [ { "time": 0, "color": "#FFFFFFFF" }, { "time": 1, "color": "#FFFFFF00" } ] } },
                      "bursts": [ { "time": 0, "count": 8, "cycles": 1 } ],
                      "material": { "asset": "fx/Glow.record.json" } }
                  ]
                }
              ]
            }
            """);
    }

    /// <summary>
    /// Each test's engine is a using local, so it is disposed before this deletes the folder it was
    /// reading from.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void ATemplateWithMeshParticlesAndAnAgentBuildsAndRuns()
    {
        using var t = new TestEngine(dir);
        var template = t.Engine.Content.LoadTemplate("fx/Barrel.template.json");
        var barrel = EngineObject.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity);

        var renderer = barrel.GetComponent<MeshRenderer>()!;
        Assert.Equal(ShaderKind.UnlitTransparent, renderer.SharedMaterial!.shader);
        Assert.Equal("Cylinder", renderer.Mesh!.Name);

        var ps = barrel.GetComponentInChildren<ParticleSystem>()!;
        t.Step();
        // The rate is zero and the single burst is at time 0, so one step gives exactly 8
        // particles.
        Assert.Equal(8, ps.ParticleCount);
        Assert.Same(renderer.SharedMaterial, ps.material);
        foreach (var p in ps.Particles)
        {
            // Between red and yellow, moving up (the emitter's forward is turned to +Y).
            Assert.Equal(1f, p.StartColor.R, 4);
            // Red and yellow differ only in green, so a blend keeps red at 1 while green may take
            // any value from 0 to 1.
            Assert.InRange(p.StartColor.G, 0f, 1f);
            // A ratio above 0.9 keeps each velocity within about 26 degrees of straight up, which
            // allows for the spread of the emitter's shape.
            Assert.True(p.Velocity.Y > 0.9f * p.Velocity.Length());
        }

        var agent = barrel.GetComponent<NavigationAgent>()!;
        agent.SetDestination(new Vector3(4, 0, 0));
        // The agent stops 0.5 short of 4, so it travels 3.5 units. At speed 2 that takes 1.75
        // seconds, and the rest leaves time to speed up and brake.
        t.StepSeconds(3.5f);
        Assert.True(agent.HasArrived);
        Assert.Equal(3.5f, barrel.Transform.Position.X, 2);
    }

    [Fact]
    public void WrongValuesNameTheirFileAndField()
    {
        // Two mistakes sit in separate components: an unknown colour mode and text where a number
        // belongs. The checks below need both in one message, so loading must not give up at the
        // first.
        File.WriteAllText(Path.Combine(dir, "fx", "Broken.template.json"), """
            { "name": "Broken", "components": [ { "type": "ParticleSystem", "startColor": { "mode": "Rainbow" } }, { "type": "Animator", "speed": "fast" } ] }
            """);
        using var t = new TestEngine(dir);
        // The type of exception is left open; only the message, which has to lead a designer to
        // the file and the value, is fixed.
        var e = Assert.ThrowsAny<Exception>(() => t.Engine.Content.LoadTemplate("fx/Broken.template.json"));
        Assert.Contains("Broken.template.json", e.Message);
        Assert.Contains("Rainbow", e.Message);
        Assert.Contains("speed", e.Message);
    }
}
