/*
 * Checks the order, growth and activation rules of the object pools. The plain pool is tested with
 * a counting class, the component pools with an empty behaviour copied from a template. Plugins
 * decide whether an item is switched on when taken and off when returned, and the tests compare
 * both plugins together with each one alone. The last test drives a pool that is itself a
 * component and fills when its owner is activated.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Core;
using Tetherfall.Tests.Support;
using Xunit;
using Zandel.Framework.Collections;
using Zandel.Framework.Collections.Plugins;

namespace Tetherfall.Tests.Framework;

public class PoolTests : IDisposable
{
    private readonly TestEngine t = new();

    public void Dispose() => t.Dispose();

    private sealed class Counter
    {
        /// <summary>
        /// Static, so ids keep rising across pools; a test must work from the current count rather
        /// than expect ids from 1.
        /// </summary>
        public static int Made;
        public readonly int Id = ++Made;
    }

    [Fact]
    public void ItemsComeBackLastInFirstOutAndMoreAreMadeOnDemand()
    {
        var pool = new ObjectPool<Counter>(3);
        pool.FillPool(3);
        // Three items were just made, so this is the oldest one's id. With Made at 3 it is 1: the
        // pool hands out 3, 2, 1, and the fourth request makes 4.
        var first = Counter.Made - 2;
        var ids = new[] { pool.GetObject().Id, pool.GetObject().Id, pool.GetObject().Id };
        Assert.Equal(new[] { first + 2, first + 1, first }, ids);
        Assert.Equal(first + 3, pool.GetObject().Id);

        var back = new Counter();
        pool.PoolObject(back);
        Assert.Same(back, pool.GetObject());
    }

    public sealed class SoundSource : Behaviour
    {
    }

    [Fact]
    public void ActivationPluginKeepsPooledItemsInactiveUnderThePoolParent()
    {
        var template = new SceneObject("template");
        template.SetActive(false);
        var source = template.AddComponent<SoundSource>();
        var parent = new SceneObject("pool").Transform;

        var pool = new ComponentPool<SoundSource>(3, source, "AudioSource", controlActivation: true, parent);
        pool.FillPool(2);
        Assert.Equal(2, parent.ChildCount);
        Assert.All(Enumerable.Range(0, 2), i => Assert.False(parent.GetChild(i).SceneObject.ActiveSelf));

        // Taking an item activates it, detaches it from the pool parent and shows the name given
        // to the pool, not the template's.
        var item = pool.GetObject();
        Assert.True(item.SceneObject.ActiveSelf);
        Assert.Null(item.Transform.Parent);
        Assert.Equal("AudioSource", item.SceneObject.Name);
        Assert.True(item.IsActiveAndEnabled);

        pool.PoolObject(item);
        Assert.False(item.SceneObject.ActiveSelf);
        Assert.Same(parent, item.Transform.Parent);
    }

    [Fact]
    public void OtherPluginsOnlyActivateOrOnlyDeactivate()
    {
        var template = new SceneObject("template");
        var source = template.AddComponent<SoundSource>();

        var getOnly = new ComponentPool<SoundSource>(1, source, GetActivationPlugin<SoundSource>.Instance, "", null);
        var a = getOnly.GetObject();
        a.SceneObject.SetActive(false);
        Assert.True(getOnly.GetObject() is { } b && b.SceneObject.ActiveSelf);
        // The item was switched off by hand, and returning it does not switch it back on.
        getOnly.PoolObject(a);
        Assert.False(a.SceneObject.ActiveSelf);

        var poolOnly = new ComponentPool<SoundSource>(1, source, PoolDeactivationPlugin<SoundSource>.Instance, "", null);
        var c = poolOnly.GetObject();
        poolOnly.PoolObject(c);
        Assert.False(c.SceneObject.ActiveSelf);
        // The item just returned comes out again still inactive, because this plugin acts only on
        // the way in.
        Assert.False(poolOnly.GetObject().SceneObject.ActiveSelf);
    }

    [Fact]
    public void APoolWithoutATemplateRefusesToMakeItems()
    {
        var pool = new TemplateObjectPool<SceneObject>(1, null, "x");
        // The constructor accepts the null template; the failure comes only when an item has to be
        // made.
        var e = Assert.Throws<InvalidOperationException>(() => pool.GetObject());
        Assert.Contains("template", e.Message);
    }

    public sealed class SoundPool : ComponentPoolComponent<SoundSource>
    {
        public SoundSource? Template
        {
            set => m_Template = value;
        }
    }

    [Fact]
    public void APoolComponentFillsItselfWhenCreated()
    {
        var template = new SceneObject("Beep");
        template.SetActive(false);
        var source = template.AddComponent<SoundSource>();
        var owner = new SceneObject("owner");
        // The owner stays inactive until the template is set, since activation triggers the
        // filling and needs the template by then.
        owner.SetActive(false);
        var pool = owner.AddComponent<SoundPool>();
        pool.Template = source;
        owner.SetActive(true);

        Assert.Equal(5, owner.Transform.ChildCount);
        var item = pool.GetObject();
        Assert.Equal("Beep", item.SceneObject.Name);
        Assert.True(item.SceneObject.ActiveSelf);
        Assert.Null(item.Transform.Parent);
        // Five copies were made without the test giving a number; the one taken has left the
        // owner, so four remain.
        Assert.Equal(4, owner.Transform.ChildCount);
    }
}
