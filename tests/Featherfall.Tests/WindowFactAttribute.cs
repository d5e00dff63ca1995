namespace Featherfall.Tests;

/// <summary>
/// A test of the real window. Without a display (or xvfb-run) it is skipped with a reason, unless
/// FEATHERFALL_REQUIRE_DISPLAY=1 asks for it: then it runs and fails, so CI can never pass by skipping it.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!VirtualDisplay.Available && !VirtualDisplay.Required)
            Skip = "no display and no xvfb-run: the window tests need one (set FEATHERFALL_REQUIRE_DISPLAY=1 to make this a failure)";
    }
}
