/*
 * Checks how a recorded singleton finds its asset, falls back to an empty one, and receives frame
 * calls through a proxy object. LoaderLike is the singleton under test: its nested plugin names
 * the asset path, and its counters record what the base class calls. Each test writes the wanted
 * records to temporary content, starts an engine on it and then reads Instance, which triggers the
 * lookup. Instance is static, so a new lookup depends on the earlier engine having been disposed.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;
using Zandel.Framework.Singletons;

namespace Tetherfall.Tests.Framework;

public sealed class LoaderLike : RecordedSingleton<LoaderLike, LoaderLike.PathPlugin>
{
    public string label = "";
    public int Initialized;
    public int Updates;
    public int Ticks;
    public bool ProxyExistedAtInitialize;

    public sealed class PathPlugin : AssetPathPlugin
    {
        public override string Path => "loaderLike";
    }

    /// <summary>
    /// Makes the inherited Proxy readable from the tests; reading it can itself create the proxy
    /// object.
    /// </summary>
    public static BehaviourProxy? ReadProxy => Proxy;

    protected override void Initialize()
    {
        Initialized++;
        // Looks for the proxy at this very moment, so the flag records whether it was made before
        // Initialize ran.
        ProxyExistedAtInitialize = SceneObject.Find(Name + "_Proxy") is not null;
    }

    public override void BehaviourUpdate() => Updates++;

    public override void BehaviourPhysicsTick() => Ticks++;
}

public class RecordedSingletonTests
{
    private static TestEngine With(TempContent c) => new(c.Build().Root);

    [Fact]
    public void TheAssetAtThePluginPathIsPreferredThenRecordedObjectsThenTheFirstThere()
    {
        using var c = new TempContent();
        c.Write("resources/loaderLike.record.json", """{ "type": "LoaderLike", "label": "exact" }""")
            .Write("resources/RecordedObjects/loaderLike.record.json", """{ "type": "LoaderLike", "label": "under" }""")
            .Write("resources/RecordedObjects/a.record.json", """{ "type": "LoaderLike", "label": "first" }""");
        // Every round runs in its own engine on the same folder. Once the block ends and the best
        // match is deleted, the next engine has to find the next best.
        using (var t = With(c))
        {
            Assert.Equal("exact", LoaderLike.Instance.label);
        }

        File.Delete(c.PathOf("resources/loaderLike.record.json"));
        using (var t = With(c))
        {
            Assert.Equal("under", LoaderLike.Instance.label);
        }

        File.Delete(c.PathOf("resources/RecordedObjects/loaderLike.record.json"));
        // Neither a nor b carries the plugin's name, so the first record in the folder is taken,
        // and without a warning.
        c.Write("resources/RecordedObjects/b.record.json", """{ "type": "LoaderLike", "label": "second" }""");
        using (var t = With(c))
        {
            Assert.Equal("first", LoaderLike.Instance.label);
            Assert.Empty(t.Log.Warnings);
        }
    }

    [Fact]
    public void WithoutAnAssetAnEmptyOneIsMadeWithAWarning()
    {
        using var c = new TempContent();
        using var t = With(c);
        var s = LoaderLike.Instance;
        Assert.Equal("", s.label);
        Assert.Equal($"The recorded singleton of type {typeof(LoaderLike).FullName} was not found in the resources folder. It was created in the runtime which is not persistent.", Assert.Single(t.Log.Warnings));
        // The substitute is kept: a second read returns the same object, and Initialize has run
        // only once.
        Assert.Same(s, LoaderLike.Instance);
        Assert.Equal(1, s.Initialized);
        Assert.True(LoaderLike.IsAlive);
    }

    [Fact]
    public void AProxyForwardsFrameCallsAndExistsBeforeInitialize()
    {
        using var c = new TempContent();
        c.Write("resources/loaderLike.record.json", """{ "type": "LoaderLike", "m_UseProxy": true }""");
        using var t = With(c);
        var s = LoaderLike.Instance;
        Assert.True(s.ProxyExistedAtInitialize);
        var proxyObject = SceneObject.Find("loaderLike_Proxy")!;
        Assert.True(proxyObject.Flags.HasFlag(ObjectFlags.HideInHierarchy));
        // The proxy lives in the persistent scene, apart from the ordinary scenes.
        Assert.Same(t.Engine.Scenes.Persistent, proxyObject.Scene);
        // Each frame of 0.02 seconds brings one update and one physics tick, so two frames give 2
        // of both.
        t.Engine.Frame(0.02f);
        t.Engine.Frame(0.02f);
        Assert.Equal(2, s.Updates);
        Assert.Equal(2, s.Ticks);
        Assert.Same(proxyObject.GetComponent<BehaviourProxy>(), LoaderLike.ReadProxy);
    }

    [Fact]
    public void ReadingTheProxyMakesOneOnlyWhileAnInstanceExistsAndDisablingEndsAliveness()
    {
        using var c = new TempContent();
        c.Write("resources/loaderLike.record.json", """{ "type": "LoaderLike" }""");
        // Not a using declaration, because the engine must be disposed before the last check.
        var t = With(c);
        var s = LoaderLike.Instance;
        Assert.Null(SceneObject.Find("loaderLike_Proxy"));
        // This record does not ask for a proxy, so none exists until this read creates it.
        Assert.NotNull(LoaderLike.ReadProxy);
        Assert.NotNull(SceneObject.Find("loaderLike_Proxy"));
        t.Dispose();
        Assert.False(LoaderLike.IsAlive);
    }
}
