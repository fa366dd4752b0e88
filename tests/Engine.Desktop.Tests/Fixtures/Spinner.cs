using System.Numerics;

namespace Engine.Desktop.Tests.Fixtures;

/// <summary>Turns its object about the world up axis and bobs it up and down; faster while the pointer is held.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond = 90f;
    public float BobHeight = 0.15f;
    private Vector3 origin;

    protected override void Start() => origin = Transform.LocalPosition;

    protected override void Update()
    {
        var speed = Input.PrimaryHeld && (Input.PrimaryHeldByKeyOnly || !Input.IsPointerOverUi()) ? 4f : 1f;
        Transform.Rotate(new Vector3(0, DegreesPerSecond * speed * Time.DeltaTime, 0));
        Transform.LocalPosition = origin + new Vector3(0, MathF.Sin(Time.GameTime * 2.5f) * BobHeight, 0);
    }
}
