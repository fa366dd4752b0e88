using Engine.Desktop;

namespace Tarvel.App.Tests;

/// <summary>A table of cases that each open a real window; reported as skipped, with the reason, where no display exists.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DesktopHost.CanOpenWindow(out var reason))
            Skip = reason;
    }
}
