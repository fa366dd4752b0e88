using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Oberin.Core;
using Oberin.Haptics;
using Oberin.Core.Utilities;

namespace Oberin.UI;

/// <summary>
/// The studio's press feedback on a standard button: on every click a short elastic punch of the scale, then the
/// press haptic, then the press sound. It can also keep the button pulsing (the wobble), squash and stretch it once
/// (the wobble once), or lay a grayscale or a shine effect over it.
/// </summary>
/// <remarks>
/// The feedback is one more listener of the button's click event, so it runs only for clicks the button itself
/// lets through: a button that is not interactable gives none. Every animation ends at the scale the button had
/// when it was created. The animations follow real time, so the buttons of a menu that stops the game's clock
/// still spring back.
/// </remarks>
public sealed class Dugme : SettingsAwareBehaviour<ButtonSettings>
{
    [SerializeField] private bool isGrayscale;
    [SerializeField] private bool isShiny;
    [SerializeField] private bool isWobble;
    [SerializeField] private bool isWobbleOnce;
    [SerializeField] private GrayscaleEffectSettings grayscaleSettings = new();
    [SerializeField] private ShinyEffectSettings shinySettings = new();

    [NonSerialized] private Vector3 startingLocalScale = Vector3.One;
    [NonSerialized] private GrayscaleEffect? grayscaleEffect;
    [NonSerialized] private ShineEffect? shinyEffect;
    [NonSerialized] private Sequence? wobbleTween;
    [NonSerialized] private Sequence? wobbleOnceTween;

    private readonly Action onDugmeClick;
    private readonly Action restoreScale;
    private readonly Action restoreScaleIfAlive;
    private readonly Action squash;

    public Dugme()
    {
        onDugmeClick = OnDugmeClick;
        restoreScale = RestoreScale;
        restoreScaleIfAlive = RestoreScaleIfAlive;
        squash = Squash;
    }

    /// <summary>The standard button on the same object.</summary>
    public Button? Button { get; private set; }

    /// <summary>Whether the grayscale effect was asked for.</summary>
    public bool IsGrayscale => isGrayscale;

    /// <summary>Whether the shine effect was asked for.</summary>
    public bool IsShiny => isShiny;

    /// <summary>Whether the endless wobble was asked for. Authored: read once, when the button is created;
    /// afterwards only <see cref="SetWobble"/> changes it.</summary>
    public bool IsWobble { get => isWobble; set => isWobble = value; }

    /// <summary>Whether one wobble was asked for. Authored: read once, when the button is created;
    /// afterwards only <see cref="SetWobbleOnce"/> changes it.</summary>
    public bool IsWobbleOnce { get => isWobbleOnce; set => isWobbleOnce = value; }

    /// <summary>What <see cref="SetGrayscale"/> puts on the effect.</summary>
    public GrayscaleEffectSettings GrayscaleSettings => grayscaleSettings;

    /// <summary>What <see cref="SetShiny"/> puts on the effect.</summary>
    public ShinyEffectSettings ShinySettings => shinySettings;

    /// <summary>The local scale the button had when it was created; every animation returns to it.</summary>
    public Vector3 StartingLocalScale => startingLocalScale;

    /// <summary>The endless wobble, kept to be restarted; none once forgotten.</summary>
    public Tween? WobbleTween => wobbleTween;

    /// <summary>The last wobble once while it is remembered.</summary>
    public Tween? WobbleOnceTween => wobbleOnceTween;

    protected override void Awake()
    {
        startingLocalScale = Transform.LocalScale;
        Button = GetComponent<Button>();
        if (Button is not null)
        {
            Button.OnClick.AddListener(onDugmeClick);
            // The punch is the only visual press feedback; a tint or a shrink of the button's own would fight it.
            Button.Transition = ButtonTransition.None;
        }
        if (isWobble)
            StartWobbleAnimation();
        if (isWobbleOnce)
            StartWobbleOnceAnimation();
    }

    protected override void OnEnable()
    {
        grayscaleEffect = GetComponent<GrayscaleEffect>();
        shinyEffect = GetComponent<ShineEffect>();
        Transform.LocalScale = startingLocalScale;
        if (wobbleTween is not null)
            StartWobbleAnimation();
        if (wobbleOnceTween is not null)
            StartWobbleOnceAnimation();
    }

    protected override void OnDisable() => StopWobbleAnimation();

    protected override void OnDestroy() => Button?.OnClick.RemoveListener(onDugmeClick);

    /// <summary>Switches the endless wobble on (forgetting a wobble once) or off (ending the wobble and forgetting it, so the next one is new).</summary>
    public void SetWobble(bool on)
    {
        isWobble = on;
        if (on)
        {
            SetWobbleOnce(false);
            StartWobbleAnimation();
        }
        else
        {
            // Forgotten, a wobble that never ends would stay paused in the tween manager for good: it is killed,
            // which also puts the scale back.
            StopWobbleAnimation();
            wobbleTween?.Kill();
            wobbleTween = null;
        }
    }

    /// <summary>Plays one wobble (ending an endless one first); off forgets it, while a running one plays out.</summary>
    public void SetWobbleOnce(bool on)
    {
        isWobbleOnce = on;
        if (on)
        {
            SetWobble(false);
            StartWobbleOnceAnimation();
        }
        else
        {
            wobbleOnceTween = null;
        }
    }

    /// <summary>Lays the grayscale effect over the button (removing a shine, which cannot share it) or removes it.</summary>
    public void SetGrayscale(bool on)
    {
        isGrayscale = on;
        if (!on)
        {
            if (LiveEffect<GrayscaleEffect>() is { } present)
                this.DestroyComponent(present);
            grayscaleEffect = null;
            return;
        }
        RemoveComponentIfPresent<ShineEffect>(SetShiny);
        grayscaleEffect = LiveEffect<GrayscaleEffect>() ?? GameObject.AddComponent<GrayscaleEffect>();
        if (grayscaleEffect.Exists())
        {
            grayscaleEffect.Mode = ColorEffectMode.Grayscale;
            grayscaleEffect.EffectFactor = grayscaleSettings.m_EffectFactor;
        }
    }

    /// <summary>Lays the shine effect over the button (removing a grayscale, which cannot share it) or removes it.</summary>
    public void SetShiny(bool on)
    {
        isShiny = on;
        if (!on)
        {
            if (LiveEffect<ShineEffect>() is { } present)
                this.DestroyComponent(present);
            shinyEffect = null;
            return;
        }
        RemoveComponentIfPresent<GrayscaleEffect>(SetGrayscale);
        shinyEffect = LiveEffect<ShineEffect>() ?? GameObject.AddComponent<ShineEffect>();
        if (shinyEffect.Exists())
        {
            var s = shinySettings;
            shinyEffect.EffectFactor = s.m_EffectFactor;
            shinyEffect.Width = s.m_Width;
            shinyEffect.Rotation = s.m_Rotation;
            shinyEffect.Softness = s.m_Softness;
            shinyEffect.Brightness = s.m_Brightness;
            shinyEffect.Gloss = s.m_Gloss;
            shinyEffect.EffectArea = s.m_EffectArea;
            shinyEffect.Player.CopyFrom(s.m_Player);
        }
    }

    private void OnDugmeClick()
    {
        var settings = Settings;
        if (settings is null)
            return;
        // A second press during a punch starts another: both end at the resting scale, so neither is stopped.
        Transform.PunchScale(settings.PunchStrength, settings.PunchDuration, settings.PunchVibrato, settings.PunchElasticity)
            .SetUnscaledTime()
            .OnComplete(restoreScale)
            .OnKill(restoreScaleIfAlive);
        HapticsManager.Instance?.Play(settings.PressHaptic);
        settings.PressSFX.Play();
    }

    private void StartWobbleAnimation()
    {
        if (wobbleTween is not null && wobbleTween.IsActive)
        {
            wobbleTween.Restart();
            return;
        }
        var settings = Settings;
        if (settings is null)
            return;
        var half = settings.WobbleDuration * 0.5f;
        wobbleTween = Tween.Sequence()
            .Append(Transform.ScaleTo(settings.WobbleScaleUp, half))
            .Append(Transform.ScaleTo(startingLocalScale, half))
            .SetLoops(-1)
            .SetAutoKill(false)
            .SetUnscaledTime()
            .SetTarget(Transform)
            .OnPlay(restoreScale)
            .OnKill(restoreScaleIfAlive);
    }

    private void StopWobbleAnimation() => wobbleTween?.Pause();

    private void StartWobbleOnceAnimation()
    {
        var settings = Settings;
        if (settings is null)
            return;
        // The steps take 0.9 of the base length, not all of it: the squash reads as one beat.
        wobbleOnceTween = Tween.Sequence()
            .Append(Transform.ScaleTo(settings.WobbleOnceScaleUp, settings.WobbleOnceDuration * 0.6f))
            .Append(Transform.ScaleTo(startingLocalScale, settings.WobbleOnceDuration * 0.3f))
            .SetUnscaledTime()
            .SetTarget(Transform)
            .OnPlay(squash)
            .OnKill(restoreScaleIfAlive);
    }

    private void Squash()
    {
        if (Settings is { } settings)
            Transform.LocalScale = new Vector3(settings.WobbleOnceScaleDown);
    }

    private void RestoreScale() => Transform.LocalScale = startingLocalScale;

    // A kill can come after the button was destroyed (its scene unloaded under a running tween).
    private void RestoreScaleIfAlive()
    {
        if (this.Exists() && Transform.Exists())
            Transform.LocalScale = startingLocalScale;
    }

    // An effect switched off stays on the object until the end of the frame: it no longer counts, so switching one
    // effect off and the other on in the same frame is no clash, and switching one off and on again keeps it.
    private T? LiveEffect<T>() where T : Component
    {
        foreach (var effect in GameObject.GetComponents<T>())
            if (!effect.IsDestroyPending)
                return effect;
        return null;
    }

    private void RemoveComponentIfPresent<T>(Action<bool> disableEffectAction) where T : Component
    {
        if (LiveEffect<T>() is null)
            return;
        var name = typeof(T).Name;
        Log.Error("New effect component can't coexist with " + name + " component which is already set on this button. Removing the " + name + ".", this);
        disableEffectAction(false);
    }
}
