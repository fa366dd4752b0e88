using System.Numerics;
using System.Runtime.CompilerServices;

namespace Oberin.MeshCutting;

public sealed partial class MeshSplitterConcave
{
    /// <summary>
    /// One segment of the section in the plane's 2D frame, from <see cref="Left"/> to <see cref="Right"/>, with the
    /// container vertices and cap UVs at its ends.
    /// </summary>
    /// <remarks>
    /// A value type kept in one array per cut, so that the hundreds of segments of a large section cost no garbage;
    /// work on it through a reference into that array, since <see cref="Normal"/> caches on first read.
    /// </remarks>
    public struct Edge
    {
        private static readonly Vector2 _zero = Vector2.Zero;

        private Vector2 _left;
        private Vector2 _right;
        private Vector2 _normal;
        public int IndexLeft;
        public int IndexRight;
        public Vector2 UVLeft;
        public Vector2 UVRight;

        public Vector2 Left
        {
            readonly get => _left;
            set
            {
                _left = value;
                _normal = _zero;
            }
        }

        public Vector2 Right
        {
            readonly get => _right;
            set
            {
                _right = value;
                _normal = _zero;
            }
        }

        /// <summary>The unit direction a quarter turn counter-clockwise from the edge's; (0, 0) for a zero-length edge.</summary>
        public Vector2 Normal
        {
            get
            {
                if (_normal.LengthSquared() < 1e-10f)
                    CalculateNormal();
                return _normal;
            }
        }

        public void CalculateNormal()
        {
            // A quarter turn about the plane's axis, written out exactly rather than through a rotation's rounding.
            var d = _right - _left;
            var turned = new Vector2(-d.Y, d.X);
            var length = turned.Length();
            _normal = length > 0f ? turned / length : _zero;
        }

        /// <summary>True only for a proper crossing; touching at or near an end, and parallel segments, are not.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly bool EdgeIntersect(in Edge other)
        {
            float x1 = _left.X, y1 = _left.Y, x2 = _right.X, y2 = _right.Y;
            float x3 = other._left.X, y3 = other._left.Y, x4 = other._right.X, y4 = other._right.Y;
            var den = (y4 - y3) * (x2 - x1) - (x4 - x3) * (y2 - y1);
            var ua = ((x4 - x3) * (y1 - y3) - (y4 - y3) * (x1 - x3)) / den;
            if (!(ua > 0.00001f && ua < 0.99999f))
                return false;
            var ub = ((x2 - x1) * (y1 - y3) - (y2 - y1) * (x1 - x3)) / den;
            return ub > 0.00001f && ub < 0.99999f;
        }

        public void Flip()
        {
            (IndexLeft, IndexRight) = (IndexRight, IndexLeft);
            (_left, _right) = (_right, _left);
            (UVLeft, UVRight) = (UVRight, UVLeft);
            _normal = _zero;
        }

        public readonly bool SameVectors(in Edge other) =>
            SplitterHelper.CompareVector2(_left, other._left) && SplitterHelper.CompareVector2(_right, other._right);

        /// <summary>One edge in place of two in line: from the left one's start to the right one's end.</summary>
        public static Edge MeltEdges(in Edge edgeLeft, in Edge edgeRight) => new()
        {
            _left = edgeLeft._left,
            IndexLeft = edgeLeft.IndexLeft,
            UVLeft = edgeLeft.UVLeft,
            _right = edgeRight._right,
            IndexRight = edgeRight.IndexRight,
            UVRight = edgeRight.UVRight,
        };

        /// <summary>The edge that closes two joined edges into a triangle: from the right one's end to the left one's start.</summary>
        public static Edge CloseEdges(in Edge edgeLeft, in Edge edgeRight) => new()
        {
            _left = edgeRight._right,
            IndexLeft = edgeRight.IndexRight,
            UVLeft = edgeRight.UVRight,
            _right = edgeLeft._left,
            IndexRight = edgeLeft.IndexLeft,
            UVRight = edgeLeft.UVLeft,
        };
    }
}
