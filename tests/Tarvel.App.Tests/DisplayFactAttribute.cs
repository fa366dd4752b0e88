using Engine.Desktop;

namespace Tarvel.App.Tests;

/// <summary>A test that opens a real window; reported as skipped, with the reason, where no display exists.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DesktopHost.CanOpenWindow(out var reason))
            Skip = reason;
    }
}
