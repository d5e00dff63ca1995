namespace Featherfall.Tests;

/// <summary>A table of window cases: skipped like <see cref="WindowFactAttribute"/> when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!VirtualDisplay.Available && !VirtualDisplay.Required)
            Skip = "no display and no xvfb-run: the window tests need one (set FEATHERFALL_REQUIRE_DISPLAY=1 to make this a failure)";
    }
}
