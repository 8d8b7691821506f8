/*
 * Checks that the static Screen stands for the current engine's display: creating a TestEngine
 * makes it current, and MakeCurrent on the first one brings its 1080 by 1920 back.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Core;

public class DisplayTests
{
    [Fact]
    public void EachEngineHasItsOwnScreenAndANewOneStartsAtThePhoneDefault()
    {
        using var first = new TestEngine();
        Screen.Width = 1080;
        Screen.Height = 1920;

        using var second = new TestEngine();
        Assert.Equal((Screen.DefaultWidth, Screen.DefaultHeight), (Screen.Width, Screen.Height));

        first.Engine.MakeCurrent();
        Assert.Equal((1080, 1920), (Screen.Width, Screen.Height));
        Assert.Equal(Screen.DefaultWidth, second.Engine.Display.Width);
    }
}
