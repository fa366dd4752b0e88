using System.Numerics;
using Engine;
using Engine.Facilities;
using Engine.UI;
using Oberin.Haptics;
using Oberin.Tests.Support;
using Oberin.UI;

namespace Oberin.Tests.UI;

/// <summary>A scene with the framework's services, popup settings made in code, and pointer and key helpers.</summary>
public abstract class PopupTestBase : IDisposable
{
    internal readonly TestWorld World = new(frameworkHooks: true);

    protected PopupTestBase(bool autoDispose = true)
    {
        PopupSettings.SetGlobalInstance(PopupSettings.Create(autoDispose: autoDispose));
        HapticsSettings.SetGlobalInstance(new HapticsSettings());
        World.Load(_ => { });
        World.Host.Step();
    }

    protected HeadlessHost Host => World.Host;

    protected IReadOnlyList<HapticPlay> Haptics => ((RecordingHapticsFacility)PlatformFacilities.Current.Haptics).Played;

    /// <summary>A point of the screen that no popup card covers: only a background lies there.</summary>
    protected static readonly Vector2 Corner = new(20f, 20f);

    protected static Vector2 CenterOf(Component c) => c.GameObject.GetComponent<UIRect>()!.ScreenRect.Center;

    /// <summary>A press and release at <paramref name="point"/> within the next frame, which is run.</summary>
    protected void TapAt(Vector2 point)
    {
        Host.Input.Tap(point);
        Host.Step();
    }

    protected void Tap(Component c) => TapAt(CenterOf(c));

    /// <summary>Holds <paramref name="key"/> for <paramref name="frames"/> frames, then lets it go.</summary>
    protected void PressKey(Key key, int frames = 1)
    {
        Host.Input.Next(s => s.KeysHeld[(int)key] = true);
        Host.RunFrames(frames);
        Host.Input.Next(s => s.KeysHeld[(int)key] = false);
        Host.Step();
    }

    protected static PopupTemplates.MessagePopup MessagePopup(string name, out List<string> clicks, Transform? parent = null)
    {
        var popup = PopupTemplates.CreateMessagePopup(name, name, "OK", parent: parent);
        var log = new List<string>();
        popup.Button.OnClick.AddListener(() => log.Add(name));
        clicks = log;
        return popup;
    }

    public void Dispose() => World.Dispose();
}
