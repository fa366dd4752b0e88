using System.Numerics;
using Engine;
using Engine.Content;
using Oberin.Core;

namespace Oberin.InteractionTool;

/// <summary>
/// Where the tool rests, how far it sits from the finger, its size and its two rotations. Screen positions are
/// fractions of the screen measured from its lower-left corner, like the overlay's anchors: (0.5, 0.1) is the middle
/// of the bottom edge.
/// </summary>
/// <remarks>Every value is authored (all zero until then); the init accessors let tools and tests make one in code.</remarks>
public sealed class InteractionToolPositionSettings : SettingsAsset<InteractionToolPositionSettings>, IValidatedContent
{
    [SerializeField] private Vector2 idlePosition;
    [SerializeField] private Vector2 fingerOffset;
    [SerializeField] private float scale;
    [SerializeField] private Vector3 idleRotation;
    [SerializeField] private Vector3 interactionRotation;

    /// <summary>Where the tool rests while no finger moves it, as a fraction of the screen.</summary>
    public Vector2 IdlePosition { get => idlePosition; init => idlePosition = value; }

    /// <summary>Offset of the tool from the finger, as a fraction of the screen (so the finger does not hide it).</summary>
    public Vector2 FingerOffset { get => fingerOffset; init => fingerOffset = value; }

    /// <summary>Uniform scale of the tool's body.</summary>
    public float Scale { get => scale; init => scale = value; }

    /// <summary>Euler angles in degrees of the body while it does not interact.</summary>
    public Vector3 IdleRotation { get => idleRotation; init => idleRotation = value; }

    /// <summary>Euler angles in degrees of the body while it interacts.</summary>
    public Vector3 InteractionRotation { get => interactionRotation; init => interactionRotation = value; }

    public string? Validate(out string field)
    {
        field = nameof(idlePosition);
        if (!float.IsFinite(idlePosition.X) || !float.IsFinite(idlePosition.Y))
            return $"is {idlePosition}; a resting place is a finite fraction of the screen.";
        field = nameof(fingerOffset);
        if (!float.IsFinite(fingerOffset.X) || !float.IsFinite(fingerOffset.Y))
            return $"is {fingerOffset}; the offset from the finger is a finite fraction of the screen.";
        field = nameof(scale);
        if (!(scale >= 0f) || !float.IsFinite(scale))
            return $"is {scale}; the body's scale is 0 or more.";
        field = nameof(idleRotation);
        if (!IsFinite(idleRotation))
            return $"is {idleRotation}; a rotation is three finite angles in degrees.";
        field = nameof(interactionRotation);
        if (!IsFinite(interactionRotation))
            return $"is {interactionRotation}; a rotation is three finite angles in degrees.";
        field = "";
        return null;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
