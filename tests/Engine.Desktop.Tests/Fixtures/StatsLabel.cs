/*
 * Counts frames and unscaled time in Update, rewrites the text beside it once half a second has
 * gathered, then starts both sums again.
 */
using UIText = Engine.UI.Text;

namespace Engine.Desktop.Tests.Fixtures;

/// <summary>Shows the screen size, frame rate and frame number in its text, refreshed twice a second.</summary>
public sealed class StatsLabel : Component
{
    private UIText? text;
    /// <summary>
    /// Infinity makes the first Update refresh at once; the rate then reads 0, as no time was
    /// measured.
    /// </summary>
    private float sinceRefresh = float.PositiveInfinity;
    private int framesSinceRefresh;

    protected override void Awake() => text = GetComponent<UIText>();

    protected override void Update()
    {
        sinceRefresh += Time.UnscaledDeltaTime;
        framesSinceRefresh++;
        if (text is null || sinceRefresh < 0.5f)
            return;
        var fps = sinceRefresh > 0f && !float.IsInfinity(sinceRefresh) ? framesSinceRefresh / sinceRefresh : 0f;
        text.Value = $"{Screen.Width}x{Screen.Height}  •  {fps:0} fps  •  frame {GameRuntime.Current.Clock.FrameCount}";
        sinceRefresh = 0f;
        framesSinceRefresh = 0;
    }
}
