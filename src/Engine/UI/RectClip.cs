namespace Engine.UI;

/// <summary>
/// Clips everything below its object (and its own graphics) to its rectangle: the backend draws only the part
/// inside, and the pointer ignores what lies outside. Nested clips intersect. Seen by the next routing and drawing.
/// </summary>
public sealed class RectClip : Behaviour
{
    protected internal override void Awake()
    {
        if (GetComponent<UIRect>() is null)
            GameObject.AddComponent<UIRect>();
    }
}
