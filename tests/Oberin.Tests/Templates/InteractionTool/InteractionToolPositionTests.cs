using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Oberin.InteractionTool;

namespace Oberin.Tests.Templates.InteractionTool;

/// <summary>Where the tool's target lands: on its moving plane, at rest, beside the finger, or snapped onto an object.</summary>
public sealed class InteractionToolPositionTests : ToolFixture
{
    // The pointer aims at (2, 0, 1) from the camera at (0, 10, 0): every plane is met somewhere on that one ray.
    [Theory]
    [InlineData(MovingPlaneType.Table, 0f, 0f, 0f, 0f, 1.62f, 1.9f, 0.81f)]
    [InlineData(MovingPlaneType.Camera, 0f, 0f, 0f, 0f, 0.8f, 6f, 0.4f)]
    [InlineData(MovingPlaneType.Custom, 0f, 1f, 0f, 3f, 1.4f, 3f, 0.7f)]
    [InlineData(MovingPlaneType.Custom, 1f, 1f, 0f, 2f, 2f, 0f, 1f)]
    public void TheFinger_IsProjectedOntoTheMovingPlane(MovingPlaneType plane, float nx, float ny, float nz, float pointY, float x, float y, float z)
    {
        Build(new InteractionToolBehaviourSettings
        {
            MovingPlane = plane,
            MovingPlaneCameraDistance = 4f,
            CustomMovingPlaneNormal = new Vector3(nx, ny, nz),
            CustomMovingPlanePoint = new Vector3(0f, pointY, 0f),
        });

        Press(PixelOf(new Vector3(2f, 0f, 1f)));

        AssertNear(new Vector3(x, y, z), Tool.ToolTargetPosition);
    }

    // A camera looking level along +Z, above the table plane or below it: the middle row of the screen looks along the
    // plane, the rows on the other side of it look away from it.
    [Theory]
    [InlineData(5f, 600f, 360f)]
    [InlineData(5f, 600f, 100f)]
    [InlineData(1f, 100f, 360f)]
    [InlineData(1f, 100f, 600f)]
    public void ARayThatNeverMeetsTheTablePlane_LeavesTheTargetWhereItWas(float cameraHeight, float pressedRow, float row)
    {
        Build(cameraPose: (new Vector3(0f, cameraHeight, -10f), Quaternion.Identity));
        Press(new Vector2(900f, pressedRow));
        var before = Tool.ToolTargetPosition;
        Assert.Equal(1.9f, before.Y, 3);

        MoveTo(new Vector2(300f, row));

        Assert.Equal(before, Tool.ToolTargetPosition);
        Assert.Contains("Move", LastFrame);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.8f, 0.1f)]
    [InlineData(0.1f, 0.9f)]
    public void AtRest_TheTargetIsOnThePlaneUnderTheIdlePosition_MeasuredFromTheLowerLeft(float x, float y)
    {
        Build(position: new InteractionToolPositionSettings { IdlePosition = new Vector2(x, y) });

        var target = Tool.ToolTargetPosition;

        Assert.Equal(1.9f, target.Y, 3);
        var seen = Camera.WorldToViewportPoint(target);
        Assert.Equal(x, seen.X, 3);
        Assert.Equal(y, seen.Y, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0.2f)]
    [InlineData(-0.25f, 0.05f)]
    public void TheTarget_KeepsTheFingerOffsetFromTheFinger_AndGoesBackToRestWhenLifted(float dx, float dy)
    {
        Build(position: new InteractionToolPositionSettings { IdlePosition = new Vector2(0.9f, 0.9f), FingerOffset = new Vector2(dx, dy) });
        var rest = Tool.ToolTargetPosition;

        Press(new Vector2(640f, 360f));
        var seen = Camera.WorldToViewportPoint(Tool.ToolTargetPosition);
        Assert.Equal(0.5f + dx, seen.X, 3);
        Assert.Equal(0.5f + dy, seen.Y, 3);

        Release();
        AssertNear(rest, Tool.ToolTargetPosition);
        Assert.Equal(new[] { "Move", "StopMoving" }, LastFrame);
    }

    public static TheoryData<string, InteractionToolBehaviourSettings, Vector3> SnapCases => new()
    {
        {
            "along the surface normal", new InteractionToolBehaviourSettings { ObjectInteraction = ObjectInteractionType.SnapToObject, SnapOffset = 0.2f },
            BlockTop + new Vector3(0f, 0.2f, 0f)
        },
        {
            "in a set direction", new InteractionToolBehaviourSettings
            {
                ObjectInteraction = ObjectInteractionType.SnapToObject, CustomOffset = true, CustomOffsetDirection = new Vector3(1f, 0f, 0f),
            },
            BlockTop + new Vector3(0.1f, 0f, 0f)
        },
        {
            // The plane point above the block's top is where the camera ray meets the table: (3 · 8.1 / 9, 1.9, 0).
            "below the plane point", new InteractionToolBehaviourSettings { ObjectInteraction = ObjectInteractionType.SnapToObject, CustomSnapRay = true },
            new Vector3(2.7f, 1.1f, 0f)
        },
        {
            "not off its layers", new InteractionToolBehaviourSettings
            {
                ObjectInteraction = ObjectInteractionType.SnapToObject, SnapLayer = LayerMask.Everything.Without(TargetLayer),
            },
            new Vector3(2.7f, 1.9f, 0f)
        },
    };

    [Theory]
    [MemberData(nameof(SnapCases))]
    public void TheTool_SnapsOntoTheObjectUnderTheFinger(string _, InteractionToolBehaviourSettings settings, Vector3 expected)
    {
        Build(settings);

        Press(OnBlock);

        AssertNear(expected, Tool.ToolTargetPosition);
    }

    [Theory]
    [InlineData(LayerMask.AllLayers)]
    [InlineData(1 << TargetLayer)]
    [InlineData(0)]
    public void StayingOnTheMovingPlane_NeverSnaps_WhateverTheSnapLayers(int layers)
    {
        Build(new InteractionToolBehaviourSettings { ObjectInteraction = ObjectInteractionType.StayOnMovingPlane, SnapLayer = layers });

        Press(OnBlock);

        AssertNear(new Vector3(2.7f, 1.9f, 0f), Tool.ToolTargetPosition);
        Assert.True(Tool.IsOnTarget);
    }

    // A thin post whose edge lies 0.03 beside the snap ray cast straight down: a ray slips past, a sphere of 0.05 along
    // it does not, and holds the tool the snap offset away from the post's top edge, where the sphere touched it.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ASphereSweptAlongTheSnapRay_CatchesWhatTheRayMisses(bool sphereCast, bool snapped)
    {
        Build(new InteractionToolBehaviourSettings
            {
                ObjectInteraction = ObjectInteractionType.SnapToObject, UseSphereCast = sphereCast, CustomSnapRay = true,
            },
            more: _ =>
            {
                var post = new GameObject("Post");
                post.Transform.Position = new Vector3(-2f, 0.5f, 0f);
                post.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 1f, 0.1f);
            });
        var beside = new Vector3(-2f + 0.05f + 0.03f, 1.9f, 0f);

        Press(PixelOf(beside));

        if (snapped)
            Assert.Equal(0.1f, Vector3.Distance(new Vector3(-1.95f, 1f, 0f), Tool.ToolTargetPosition), 2);
        else
            AssertNear(beside, Tool.ToolTargetPosition);
    }

    // Above the block's edge: the camera's ray passes beside the block, a ray straight down from the plane meets its top.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheInteractionRay_IsTheCamerasOrOneFromTheTargetInItsOwnDirection(bool customRay, bool onTarget)
    {
        Build(new InteractionToolBehaviourSettings { CustomInteractionRay = customRay, InteractionLayer = LayerMask.Of(TargetLayer) });

        Press(PixelOf(new Vector3(3.3f, 1.9f, 0f)));

        Assert.Equal(onTarget, Tool.IsOnTarget);
        if (onTarget)
            AssertNear(new Vector3(3.3f, 1f, 0f), Tool.InteractionHit.Point);
    }

    [Fact]
    public void TheInteractionHit_CarriesTheTextureCoordinateOfTheMeshUnderTheFinger_AndIsEmptyOffIt()
    {
        Build(more: _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.Transform.Position = new Vector3(0f, 0f, 3f);
            canvas.AddComponent<MeshCollider>().Mesh = PrimitiveMeshes.CreatePlane(2f, 2f);
        });

        Press(PixelOf(new Vector3(0.5f, 0f, 3.5f)));
        var hit = Tool.InteractionHit;
        Assert.Equal("Canvas", hit.Collider?.Name);
        Assert.Equal(0.75f, hit.TextureCoord.X, 2);
        Assert.Equal(0.75f, hit.TextureCoord.Y, 2);

        MoveTo(OffBlock);
        Assert.Null(Tool.InteractionHit.Collider);
    }
}
