using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Flow;

/// <summary>
/// The shipped levels pass the layout checks of --validate: every enemy and barrel on ground over the
/// fall zone, every enemy within reach of the walk. Every level of the catalogue is checked, however many.
/// </summary>
public sealed class LevelLayoutTests
{
    [Fact]
    public void EveryShippedLevelPassesTheLayoutChecks()
    {
        var errors = LevelLayoutCheck.CheckAll(RepoPaths.Content);

        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
