using Ludo.Desktop.Render;

namespace Ludo.Desktop.Tests;

public class WarmUpTests
{
    /// <summary>The background walk that spares the first match start its compiling: it stops short,
    /// silently, when a path it presses is renamed.</summary>
    [Fact]
    public void The_warm_up_walks_through_the_menu_s_screens_to_a_match_s_results() => Assert.True(WarmUp.Walk());
}
