/*
 * Checks that ClickHooks attaches handlers to several buttons, accepts a null button without
 * failing, and detaches everything with one UnhookAll call.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Interface;

public class ClickHooksTests
{
    [Fact]
    public void EveryHookedButtonIsUnhookedAtOnceAndAMissingButtonIsSkipped()
    {
        using var t = new TestEngine();
        var first = SceneObject.CreateWithRect("First").AddComponent<Button>();
        var second = SceneObject.CreateWithRect("Second").AddComponent<Button>();
        var hooks = new ClickHooks();
        var clicks = new List<string>();
        hooks.Hook(first, () => clicks.Add("first"));
        hooks.Hook(null, () => clicks.Add("never"));
        hooks.Hook(second, () => clicks.Add("second"));
        first.Click();
        second.Click();
        Assert.Equal(new[] { "first", "second" }, clicks);

        hooks.UnhookAll();
        first.Click();
        second.Click();
        // The count still stands at the two clicks made before UnhookAll; a third entry would mean
        // a handler had stayed attached.
        Assert.Equal(2, clicks.Count);
    }
}
