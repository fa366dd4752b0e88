using Oberin.UI;
using System.Collections;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Oberin.Core;

namespace Oberin.Shop;

/// <summary>
/// A horizontal strip of choice buttons that slides up from the bottom of the screen: one button per available data
/// point, at most one selected, the selected one scrolled towards the middle. The game's selector says which data
/// are available and what selecting one does.
/// </summary>
/// <remarks>
/// Shown: at its position in the scene, with buttons. Hidden: below the screen edge by its own height, without
/// buttons. <see cref="SetupDataCoroutine"/> and <see cref="ClearDataCoroutine"/> move between the two; each takes
/// its slide's duration plus one frame.
/// </remarks>
public abstract class BaseSelector<TData, TPrefab> : SettingsAwareBehaviour<SelectorSettings> where TPrefab : BaseSelectorButton<TData>
{
    /// <summary>Seconds of the scroll that brings the selected button towards the middle.</summary>
    public const float ScrollToSelectedDuration = 0.4f;

    /// <summary>Content area of the scroll view; the buttons are its children.</summary>
    public UIRect? Holder;

    public ScrollView? ScrollRect;

    public TPrefab? ButtonPrefab;

    /// <summary>The confirm/cancel pair that hides with the strip; may be none.</summary>
    public ISelectorControls? Controls;

    /// <summary>Invoked after every selection.</summary>
    public SceneEvent ItemSelected = new();

    private List<TData> availableData = new();
    private TPrefab[] buttonsForAvailableData = Array.Empty<TPrefab>();
    private float selectorInitialYPosition;
    private UIRect? ownRect;
    private Tween? scrollTween;

    public TData? SelectedData { get; private set; }

    /// <summary>The data points shown, in button order.</summary>
    public IReadOnlyList<TData> AvailableData => availableData;

    /// <summary>The button of each data point, in the same order.</summary>
    public IReadOnlyList<TPrefab> Buttons => buttonsForAvailableData;

    /// <summary>A routine that hides the strip: the controls slide out, the strip slides down, the buttons go.</summary>
    public IEnumerator ClearDataCoroutine()
    {
        if (ControlsExist())
            yield return Controls!.HideCoroutine(false);
        else
            yield return null;
        var rect = OwnRect;
        yield return rect.AnchorPosYTo(-rect.Height, Settings?.DisappearDuration ?? 0.25f);
        ClearData();
    }

    /// <summary>A routine that fills the strip with <see cref="GetAvailableData"/> and slides it up.</summary>
    public IEnumerator SetupDataCoroutine()
    {
        ClearData();
        OnClear();
        yield return SetDataRoutine(GetAvailableData());
    }

    /// <summary>Removes the buttons and hides the controls, at once.</summary>
    public void Reset()
    {
        RemoveButtons();
        if (ControlsExist())
            Controls!.InstantHide();
    }

    /// <summary>Replaces the buttons at once: no slide, nothing preselected, the strip stays where it is.</summary>
    public void ChangeData(List<TData> updatedData)
    {
        RemoveButtons();
        SetData(updatedData);
    }

    /// <summary>
    /// Selects <paramref name="dataPoint"/>: marks its button, scrolls it towards the middle and invokes
    /// <see cref="ItemSelected"/>. A data point that <see cref="CanSelect"/> refuses changes nothing.
    /// </summary>
    public void SelectData(TData dataPoint)
    {
        if (!CanSelect(dataPoint))
            return;
        SelectedData = dataPoint;
        OnDataSelected(dataPoint);

        TPrefab? selectedButton = null;
        var comparer = EqualityComparer<TData>.Default;
        for (var i = 0; i < buttonsForAvailableData.Length && i < availableData.Count; i++)
        {
            var button = buttonsForAvailableData[i];
            if (comparer.Equals(availableData[i], SelectedData))
            {
                button.Select();
                selectedButton = button;
            }
            else
            {
                button.Deselect();
            }
        }

        if (selectedButton is not null && Holder is not null && ScrollRect is not null)
        {
            var stripWidth = OwnRect.Width;
            var overflow = Holder.Width - stripWidth;
            if (overflow > 0f)
            {
                var buttonX = selectedButton.GetComponent<UIRect>()?.LocalPosition.X ?? 0f;
                var target = Math.Clamp((buttonX - stripWidth * 0.5f) / overflow, 0f, 1f);
                // One scroll at a time: a quick second selection takes over rather than fight the first.
                scrollTween?.Kill();
                scrollTween = ScrollRect.HorizontalNormalizedPosTo(target, ScrollToSelectedDuration);
            }
        }

        ItemSelected.Invoke();
    }

    /// <summary>Called when the strip is refilled.</summary>
    protected abstract void OnClear();

    protected abstract List<TData> GetAvailableData();

    protected abstract bool ShouldPreselectFirstAvailableData();

    protected abstract void OnDataSelected(TData selected);

    /// <summary>Whether <paramref name="dataPoint"/> may be selected; a refused one changes nothing.</summary>
    protected virtual bool CanSelect(TData dataPoint) => true;

    /// <summary>
    /// The position of the data point selected when the strip fills, or -1 for none: the first when
    /// <see cref="ShouldPreselectFirstAvailableData"/> says so. A selector that remembers a choice answers its place.
    /// </summary>
    protected virtual int GetPreselectedIndex(IReadOnlyList<TData> data) => ShouldPreselectFirstAvailableData() ? 0 : -1;

    protected override void Awake()
    {
        selectorInitialYPosition = OwnRect.AnchoredPosition.Y;
    }

    private UIRect OwnRect => ownRect ??= GetComponent<UIRect>() ?? GameObject.AddComponent<UIRect>();

    private bool ControlsExist() => Controls is EngineObject obj ? obj.Exists() : Controls is not null;

    private IEnumerator SetDataRoutine(List<TData> data)
    {
        SetData(data);
        yield return null;
        if (data.Count > 0)
        {
            var index = GetPreselectedIndex(data);
            if (index >= 0 && index < data.Count)
                SelectData(data[index]);
        }
        var settings = Settings;
        yield return OwnRect.AnchorPosYTo(selectorInitialYPosition, settings?.AppearDuration ?? 0.25f)
            .SetEase(settings?.AppearEase ?? Ease.InQuad);
    }

    private void ClearData()
    {
        var rect = OwnRect;
        rect.SetAnchoredY(-rect.Height);
        RemoveButtons();
    }

    private void RemoveButtons()
    {
        buttonsForAvailableData = Array.Empty<TPrefab>();
        if (Holder is not null)
        {
            var children = Holder.Transform.Children;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var child = children[i].GameObject;
                // Taken out of the holder now, destroyed at the end of the frame: the strip's layout and a refill
                // in the same frame see only the new buttons.
                child.SetActive(false);
                child.Transform.SetParent(null, false);
                Destroy(child);
            }
        }
        if (ScrollRect is not null)
        {
            scrollTween?.Kill();
            scrollTween = null;
            ScrollRect.HorizontalNormalizedPosition = 0f;
        }
    }

    private void SetData(List<TData> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        availableData = data;
        if (ButtonPrefab is null || Holder is null)
        {
            Log.Error($"The selector '{Name}' has no {(ButtonPrefab is null ? nameof(ButtonPrefab) : nameof(Holder))}; it shows no buttons.", this);
            return;
        }
        var buttons = new TPrefab[data.Count];
        for (var i = 0; i < data.Count; i++)
        {
            var dataPoint = data[i];
            var button = Instantiate(ButtonPrefab, Holder.Transform, worldPositionStays: false);
            button.Setup(dataPoint, () => SelectData(dataPoint));
            buttons[i] = button;
        }
        buttonsForAvailableData = buttons;
    }
}
