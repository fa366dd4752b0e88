using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Rendering;
using Engine.Tweening;
using Oberin.Inventory;
using Oberin.Core;
using Oberin.Zoomable;

namespace Oberin.Shop;

/// <summary>
/// The shop scene's director: shows the models of the owned items when the scene starts, and plays the unlock show
/// each time the inventory unlocks an item that stands in the scene: the camera flies to the item, the particles,
/// haptic and sound fire, the models the item replaces shrink away, the new model pops up with a shake, and after a
/// pause the camera flies back. <see cref="ShopUI"/> is hidden while a show runs.
/// </summary>
/// <remarks>
/// A show that starts while another runs plays alongside it. So that the two leave nothing broken, the camera
/// follows the newest show alone (the older one's remaining flights are dropped) and flies back to the pose it had
/// before the first of them; <see cref="ShopUI"/> comes back only when the last show ends; and every model grows
/// to, or is put back at, the scale it had when the scene started rather than whatever scale a running show left it at.
/// </remarks>
[GameSpecificTemplate("ShopSceneController", "Shop", false)]
public abstract class ShopSceneController<T> : Behaviour where T : Inventory<T>
{
    /// <summary>Played when the camera reaches a new item.</summary>
    public ParticleEffect? ItemBoughtParticleSystem;

    /// <summary>The shop's interface; hidden during the show.</summary>
    public GameObject? ShopUI;

    public ShopItemSceneSettings? ShopItemSceneSettings;

    private Camera? mainCamera;
    private ZoomData zoomBeforeBuy = new();

    private readonly Dictionary<GameObject, Vector3> restScales = new();
    private readonly List<Show> running = new();
    private Action<string>? onItemUnlocked;
    private T? listenedTo;

    /// <summary>The camera pose the last show flies back to.</summary>
    public ZoomData ZoomBeforeBuy => zoomBeforeBuy;

    /// <summary>Whether an unlock show is playing.</summary>
    public bool IsShowing => running.Count > 0;

    protected override void Awake()
    {
        mainCamera = Camera.Main;
    }

    protected override void Start()
    {
        var inventory = Inventory<T>.Instance;
        if (inventory is not null)
        {
            onItemUnlocked = OnItemUnlocked;
            inventory.OnItemUnlocked.AddListener(onItemUnlocked);
            listenedTo = inventory;
        }
        else
        {
            Log.Error($"The shop '{Name}' found no inventory; it shows no owned items and plays no unlock show.", this);
        }
        DrawCurrentInventory();
    }

    protected override void OnDestroy()
    {
        if (listenedTo is not null && onItemUnlocked is not null)
            listenedTo.OnItemUnlocked.RemoveListener(onItemUnlocked);
        listenedTo = null;
        foreach (var show in running.ToArray())
            show.Sequence.Kill();
        running.Clear();
    }

    /// <summary>Every item model off, then the owned ones on from the oldest unlock to the newest, each hiding what it replaces.</summary>
    private void DrawCurrentInventory()
    {
        var settings = ShopItemSceneSettings;
        if (settings is null)
            return;
        foreach (var item in settings.Keys)
        {
            var setting = settings[item];
            if (setting?.ShopItemModel is not { } model)
                continue;
            RememberRestScale(model);
            foreach (var hidden in setting.ModelsToHide)
                RememberRestScale(hidden);
            model.SetActive(false);
        }
        var inventory = Inventory<T>.Instance;
        if (inventory is null)
            return;
        var owned = inventory.FilterUnlocked(settings.Keys, sortNewestFirst: true);
        for (var i = owned.Count - 1; i >= 0; i--)
        {
            var setting = settings[owned[i]];
            if (setting is null)
                continue;
            setting.ShopItemModel?.SetActive(true);
            foreach (var hidden in setting.ModelsToHide)
                hidden?.SetActive(false);
        }
    }

    private ShopItemSceneSetting? FindSetting(string itemId)
    {
        var settings = ShopItemSceneSettings;
        if (settings is null)
            return null;
        foreach (var item in settings.Keys)
            if (string.Equals(item.UniqueId, itemId, StringComparison.Ordinal))
                return settings[item];
        return null;
    }

    private void OnItemUnlocked(string itemId)
    {
        var camera = mainCamera.Exists() ? mainCamera : mainCamera = Camera.Main;
        // A show that starts while another runs flies back to where the camera rested before the first of them,
        // not to the middle of the older show's flight.
        if (running.Count == 0 && camera is not null)
        {
            var t = camera.Transform;
            zoomBeforeBuy = new ZoomData(t.Position, t.EulerAngles, camera.FieldOfView);
        }
        var setting = FindSetting(itemId);
        if (setting?.ShopItemModel is not { } model)
            return;
        var zoom = ZoomableManager.Instance;
        var settings = ShopSceneControllerSettings.GlobalInstance ?? ShopSceneControllerSettings.Create();

        // The camera belongs to the newest show: an older one's flights still to come would pull it elsewhere.
        foreach (var older in running)
            older.DropCameraMoves();

        var show = new Show(Tween.Sequence().SetTarget(this));
        var sequence = show.Sequence;
        if (zoom is not null)
        {
            show.FlyTo = zoom.ZoomTween(setting.ZoomData, settings.ItemZoomDuration);
            sequence.Append(show.FlyTo);
        }
        else
        {
            sequence.AppendInterval(settings.ItemZoomDuration);
        }
        sequence.AppendCallback(() =>
        {
            if (ItemBoughtParticleSystem.Exists())
                ItemBoughtParticleSystem.Play();
            settings.ItemBoughtHaptics?.Play();
            settings.ItemBoughtSFX?.Play();
        });

        var hides = setting.ModelsToHide;
        var firstHide = true;
        foreach (var hidden in hides)
        {
            if (!hidden.Exists())
                continue;
            var rest = RestScaleOf(hidden);
            var shrink = hidden.Transform.ScaleTo(rest * 0.5f, settings.ItemDisappearDuration)
                .OnComplete(() =>
                {
                    hidden.SetActive(false);
                    hidden.Transform.LocalScale = rest;
                });
            if (firstHide)
                sequence.Append(shrink);
            else
                sequence.Join(shrink);
            firstHide = false;
        }

        var full = RestScaleOf(model);
        sequence.AppendCallback(() => model.Transform.LocalScale = full * 0.5f);
        sequence.Append(model.Transform.ScaleTo(full, settings.ItemAppearDuration));
        sequence.Append(model.Transform.ShakeScale(settings.ItemWobbleDuration, new Vector3(settings.ItemWobbleStrength),
            settings.ItemWobbleVibrato, settings.ItemWobbleRandomness, fadeOut: true));
        sequence.AppendCallback(() => model.Transform.LocalScale = full);
        sequence.AppendInterval(settings.ItemZoomPauseDuration);
        if (zoom is not null)
        {
            show.FlyBack = zoom.ZoomTween(zoomBeforeBuy, settings.ItemAppearDuration);
            sequence.Append(show.FlyBack);
        }
        else
        {
            sequence.AppendInterval(settings.ItemAppearDuration);
        }

        sequence.OnPlay(() =>
        {
            model.Transform.LocalScale = Vector3.Zero;
            model.SetActive(true);
            ShopUI?.SetActive(false);
        });
        sequence.OnComplete(() => EndShow(show));
        sequence.OnKill(() => running.Remove(show));
        running.Add(show);
    }

    private void EndShow(Show show)
    {
        running.Remove(show);
        if (running.Count == 0)
            ShopUI?.SetActive(true);
    }

    private void RememberRestScale(GameObject? model)
    {
        if (model is not null && !restScales.ContainsKey(model))
            restScales[model] = model.Transform.LocalScale;
    }

    private Vector3 RestScaleOf(GameObject model)
    {
        RememberRestScale(model);
        return restScales[model];
    }

    /// <summary>One unlock show: its sequence and the camera flights in it.</summary>
    private sealed class Show(Sequence sequence)
    {
        public Sequence Sequence { get; } = sequence;

        public Tween? FlyTo { get; set; }

        public Tween? FlyBack { get; set; }

        /// <summary>Drops the flights that have not ended yet; the show's other steps keep their times.</summary>
        public void DropCameraMoves()
        {
            if (FlyTo is { IsComplete: false })
                FlyTo.Kill();
            FlyBack?.Kill();
        }
    }
}
