using System.Numerics;
using Engine;
using UIText = Engine.UI.Text;

namespace Tarvel.Flow;

/// <summary>
/// A quick swell of a label that settles back, with a flash of colour: the HUD's answer to a change the player
/// caused. A punch during one rises again from the size the label has, so a quick run of changes never makes it jump
/// nor grow past the peak.
/// </summary>
public sealed class ScalePunch : Behaviour
{
    /// <summary>How much larger the label is at the peak (0.4 = 40 %).</summary>
    public float Amount = 0.4f;

    /// <summary>Seconds from the punch until the label is back at rest.</summary>
    public float Duration = 0.3f;

    public UIText? Label;

    public Color RestColor = HandPicture.Ink;

    public static readonly Color GainColor = new(0.16f, 0.62f, 0.22f);

    public static readonly Color LossColor = new(0.86f, 0.30f, 0.16f);

    private float elapsed = float.PositiveInfinity;
    private Color flash;

    /// <summary>Whether the label is swollen now.</summary>
    public bool IsPunching => elapsed < Duration;

    /// <summary>The label's scale now: 1 at rest.</summary>
    public float CurrentScale => 1f + Amount * Curve(elapsed / Duration);

    /// <summary>Starts the swell, flashing <paramref name="color"/>.</summary>
    public void Punch(Color color)
    {
        // Into the rise where the label stands now.
        elapsed = Duration * 0.25f * Curve(elapsed / Duration);
        flash = color;
        Apply();
    }

    // Up in the first quarter, then eased back down.
    private static float Curve(float x)
    {
        if (!(x < 1f))
            return 0f;
        if (x < 0.25f)
            return x / 0.25f;
        var down = (x - 0.25f) / 0.75f;
        return 1f - down * down * (3f - 2f * down);
    }

    protected override void Update()
    {
        if (elapsed >= Duration)
            return;
        elapsed += Time.UnscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        var s = CurrentScale;
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (Label is not null)
            Label.Color = Color.Lerp(RestColor, flash, Curve(elapsed / Duration));
    }

    protected override void OnDisable()
    {
        elapsed = float.PositiveInfinity;
        Apply();
    }
}
