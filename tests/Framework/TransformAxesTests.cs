/*
 * Checks the axis helpers, which read and write one coordinate of a transform, or the pair left
 * over, without disturbing the rest. Each test sets a transform to distinct values, works through
 * an axis object and compares the whole result, so a write to the wrong coordinate shows.
 * Rectangle axes do the same for anchors, pivot and laid-out area.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using TransformUtilities;
using Xunit;

namespace Tetherfall.Tests.Framework;

public class TransformAxesTests : IDisposable
{
    private readonly TestEngine t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Each row gives the axis, the value read from (1, 2, 3) and the position after writing 10.
    /// The undefined value 7 behaves as Z.
    /// </summary>
    [Theory]
    [InlineData(TransformAxis.X, 1f, 10f, 2f, 3f)]
    [InlineData(TransformAxis.Y, 2f, 1f, 10f, 3f)]
    [InlineData(TransformAxis.Z, 3f, 1f, 2f, 10f)]
    [InlineData((TransformAxis)7, 3f, 1f, 2f, 10f)]
    public void OneAxisReadsAndWritesOnlyItsCoordinate(TransformAxis which, float read, float x, float y, float z)
    {
        var o = new SceneObject("o");
        o.Transform.LocalPosition = new Vector3(1, 2, 3);
        var axis = TransformAxes.GetAxis(which);
        Assert.Equal(read, axis.GetLocalPosition(o.Transform));
        axis.SetLocalPosition(o.Transform, 10);
        Assert.Equal(new Vector3(x, y, z), o.Transform.LocalPosition);
    }

    /// <summary>
    /// The pair leaves out the axis itself: X gives (y, z), Y gives (x, z), and writing (7, 8)
    /// through Z sets x and y and keeps z at 3.
    /// </summary>
    [Fact]
    public void OtherAxesWorkOnTheRemainingPairInAscendingOrder()
    {
        var o = new SceneObject("o");
        o.Transform.LocalScale = new Vector3(1, 2, 3);
        Assert.Equal(new Vector2(2, 3), TransformAxes.XAxis.OtherAxes.GetLocalScale(o.Transform));
        Assert.Equal(new Vector2(1, 3), TransformAxes.YAxis.OtherAxes.GetLocalScale(o.Transform));
        TransformAxes.ZAxis.OtherAxes.SetLocalScale(o.Transform, new Vector2(7, 8));
        Assert.Equal(new Vector3(7, 8, 3), o.Transform.LocalScale);
    }

    [Fact]
    public void SettingOneRotationAngleKeepsTheOthers()
    {
        var o = new SceneObject("o");
        o.Transform.LocalEulerAngles = new Vector3(10, 20, 30);
        TransformAxes.YAxis.SetLocalRotation(o.Transform, 45);
        var e = o.Transform.LocalEulerAngles;
        Assert.Equal(10, e.X, 2);
        Assert.Equal(45, e.Y, 2);
        Assert.Equal(30, e.Z, 2);
    }

    [Fact]
    public void RectangleAxesMoveAnchorsAroundTheirMiddleAndReadTheLaidOutArea()
    {
        var parent = SceneObject.CreateWithRect("parent");
        parent.RectTransform!.RectSize = new Vector2(400, 200);
        var child = SceneObject.CreateWithRect("child", parent.Transform).RectTransform!;
        child.AnchorMin = new Vector2(0.2f, 0f);
        child.AnchorMax = new Vector2(0.4f, 1f);
        child.SizeDelta = new Vector2(10, -20);

        var x = TransformAxes.RectXAxis;
        Assert.Equal(0.3f, x.GetAnchorReference(child), 5);
        // The anchors 0.2 and 0.4 have their middle at 0.3. Moving it to 0.5 shifts both by 0.2,
        // to 0.4 and 0.6, so their distance, and with it the width, stays the same.
        x.SetAnchorReference(child, 0.5f);
        Assert.Equal(0.4f, child.AnchorMin.X, 5);
        Assert.Equal(0.6f, child.AnchorMax.X, 5);
        Assert.Equal(0f, child.AnchorMin.Y);

        // 0.2 of 400 plus 10 wide, centred on the pivot; 200 minus 20 high.
        Assert.Equal(90f, x.GetRectSize(child), 3);
        Assert.Equal(-45f, x.GetRectMin(child), 3);
        Assert.Equal(180f, TransformAxes.RectYAxis.GetRectSize(child), 3);
        TransformAxes.RectYAxis.SetPivot(child, 0f);
        Assert.Equal(new Vector2(0.5f, 0f), child.Pivot);
    }
}
