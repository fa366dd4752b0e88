/*
 * Loads the interaction tool's two settings assets from JSON strings through
 * ContentJson.ReadAsset, with no scene built. Two tests read values back, one from assets that
 * hold nothing but their type and one from an asset that sets a few fields. The other two put a
 * field name and a raw piece of JSON into a small asset. They check that an unusable value stops
 * the load, and that such a value is let through while the setting that would use it is off.
 */
using System.Numerics;
using Engine.Content;
using Oberin.InteractionTool;

namespace Oberin.Tests.Templates.InteractionTool;

public sealed class InteractionToolSettingsTests
{
    [Fact]
    public void SettingsLeftOut_KeepTheirDefaults()
    {
        // Only the type marker is given, so the values compared below come from the settings type
        // itself.
        var behaviour = (InteractionToolBehaviourSettings)ContentJson.ReadAsset("""{ "$type": "InteractionToolBehaviourSettings" }""", "InteractionToolBehaviourSettings.json");
        var position = (InteractionToolPositionSettings)ContentJson.ReadAsset("""{ "$type": "InteractionToolPositionSettings" }""", "InteractionToolPositionSettings.json");

        Assert.Equal((MovingPlaneType.Table, 1.9f, 1.9f, Vector3.UnitY, Vector3.Zero), (behaviour.MovingPlane, behaviour.MovingPlaneCameraDistance,
            behaviour.MovingPlaneTableHeight, behaviour.CustomMovingPlaneNormal, behaviour.CustomMovingPlanePoint));
        // A layer mask of -1 has every bit set, so no layer is left out. The sphere cast being on
        // by default is what lets a zero radius be refused below without a switch beside it.
        Assert.Equal((true, 0.05f, ObjectInteractionType.StayOnMovingPlane, -1, false, -Vector3.UnitY), (behaviour.UseSphereCast,
            behaviour.SphereCastRadius, behaviour.ObjectInteraction, behaviour.SnapLayer.Value, behaviour.CustomSnapRay, behaviour.CustomSnapRayDirection));
        Assert.Equal((false, -Vector3.UnitY, 0.1f, -1, false, -Vector3.UnitY), (behaviour.CustomOffset, behaviour.CustomOffsetDirection,
            behaviour.SnapOffset, behaviour.InteractionLayer.Value, behaviour.CustomInteractionRay, behaviour.CustomInteractionRayDirection));
        Assert.Equal((0.5f, 1f, 0.2f, 1f, 0.2f, 1f), (behaviour.InteractionStartDelay, behaviour.InteractionStopDelay, behaviour.MovementSmoothTime,
            behaviour.MovementMaxSpeed, behaviour.RotationSmoothTime, behaviour.RotationMaxSpeed));
        Assert.Equal((Vector2.Zero, Vector2.Zero, 0f, Vector3.Zero, Vector3.Zero), (position.IdlePosition, position.FingerOffset, position.Scale,
            position.IdleRotation, position.InteractionRotation));
    }

    [Fact]
    public void SettingsFromContent_ReachTheirProperties()
    {
        // Enum members are written by name, a vector as an array of three numbers, and a layer
        // mask as its bits: 8 is 1 << 3, layer 3 alone.
        var behaviour = (InteractionToolBehaviourSettings)ContentJson.ReadAsset("""
            { "$type": "InteractionToolBehaviourSettings", "movingPlane": "Custom", "objectInteraction": "SnapToObject",
              "snapLayer": 8, "customMovingPlaneNormal": [1, 0, 0], "interactionStartDelay": 0.25 }
            """, "InteractionToolBehaviourSettings.json");

        Assert.Equal((MovingPlaneType.Custom, ObjectInteractionType.SnapToObject, 8, Vector3.UnitX, 0.25f), (behaviour.MovingPlane,
            behaviour.ObjectInteraction, behaviour.SnapLayer.Value, behaviour.CustomMovingPlaneNormal, behaviour.InteractionStartDelay));
    }

    /// <summary>
    /// A zero vector has no direction, so those three cases also switch on the setting that uses
    /// it, carried as a second field within the value string.
    /// </summary>
    [Theory]
    [InlineData("InteractionToolBehaviourSettings", "interactionStartDelay", "-0.1")]
    [InlineData("InteractionToolBehaviourSettings", "interactionStopDelay", "-1")]
    [InlineData("InteractionToolBehaviourSettings", "movementMaxSpeed", "0")]
    [InlineData("InteractionToolBehaviourSettings", "rotationMaxSpeed", "-2")]
    [InlineData("InteractionToolBehaviourSettings", "movementSmoothTime", "-0.2")]
    [InlineData("InteractionToolBehaviourSettings", "sphereCastRadius", "0")]
    [InlineData("InteractionToolBehaviourSettings", "customMovingPlaneNormal", "[0, 0, 0], \"movingPlane\": \"Custom\"")]
    [InlineData("InteractionToolBehaviourSettings", "customSnapRayDirection", "[0, 0, 0], \"customSnapRay\": true")]
    [InlineData("InteractionToolBehaviourSettings", "customInteractionRayDirection", "[0, 0, 0], \"customInteractionRay\": true")]
    [InlineData("InteractionToolPositionSettings", "scale", "-1")]
    public void ABadSettingsValue_FailsTheLoad_NamingTheFileAndTheField(string type, string field, string value)
    {
        // The value goes in unquoted, so one argument can become two fields:
        // "customSnapRayDirection": [0, 0, 0], "customSnapRay": true.
        var json = $$"""{ "$type": "{{type}}", "{{field}}": {{value}} }""";

        var error = Assert.ThrowsAny<ContentException>(() => ContentJson.ReadAsset(json, type + ".json"));

        Assert.Contains(type + ".json", error.Message);
        // The comparison is case-sensitive, so the message must spell the field as the JSON does,
        // in camel case.
        Assert.Contains(field, error.Message);
    }

    /// <summary>
    /// The vectors need no switch here, as the default plane is Table and the custom snap ray is
    /// off. The sphere cast is on by default and has to be turned off in the same string.
    /// </summary>
    [Theory]
    [InlineData("customMovingPlaneNormal", "[0, 0, 0]")]
    [InlineData("customSnapRayDirection", "[0, 0, 0]")]
    [InlineData("sphereCastRadius", "0, \"useSphereCast\": false")]
    public void AValueThatIsNotUsed_IsNotHeldAgainstTheFile(string field, string value)
    {
        var json = $$"""{ "$type": "InteractionToolBehaviourSettings", "{{field}}": {{value}} }""";

        Assert.NotNull(ContentJson.ReadAsset(json, "InteractionToolBehaviourSettings.json"));
    }
}
