using System.Collections;
using Kalvex.Platform;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Mechanisms;

/// <summary>
/// An ordered list of point objects, walked forwards and backwards without end, and drawn as a line
/// behind the level's foreground when the object has a line renderer. The points are read where
/// they stand, so a point that moves drags the path and its line with it.
/// </summary>
public sealed class PathDefinition : Component
{
    public const string LineSortingLayer = "Behind Foreground";

    private LineRenderer? pathLine;
    public Transform?[]? Points;

    protected override void OnCreate()
    {
        pathLine = GetComponent<LineRenderer>();
        if (pathLine != null) pathLine.SortingLayerName = LineSortingLayer;
    }

    protected override void OnUpdate()
    {
        if (pathLine == null) return;
        var count = Points?.Length ?? 0;
        pathLine.PositionCount = count;
        for (var i = 0; i < count; i++)
        {
            var point = Points![i];
            if (point != null) pathLine.SetPosition(i, point.Position);
        }
    }

    /// <summary>A fresh walk that starts at the first point: 0, 1, ..., last, ..., 1, 0, 1, ...</summary>
    public IEnumerator<Transform?> GetPathEnumerator() => new PingPong(this);

    /// <summary>
    /// The endless walk. It reads the path's points at every step; a path without points ends at
    /// once, one of a single point stays there, and the ends are visited once per turn.
    /// </summary>
    private sealed class PingPong(PathDefinition path) : IEnumerator<Transform?>
    {
        private int _index = -1;
        private int _direction = 1;
        private bool _ended;

        public Transform? Current
        {
            get
            {
                var points = path.Points;
                return _ended || points == null || _index < 0 || _index >= points.Length ? null : points[_index];
            }
        }

        object? IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_ended) return false;
            var count = path.Points?.Length ?? 0;
            if (_index < 0)
            {
                if (count == 0)
                {
                    _ended = true;
                    return false;
                }
                _index = 0;
                _direction = 1;
                return true;
            }
            if (count == 1)
            {
                _index = 0;
                return true;
            }
            if (_index <= 0) _direction = 1;
            else if (_index >= count - 1) _direction = -1;
            _index += _direction;
            return true;
        }

        public void Reset()
        {
            _index = -1;
            _direction = 1;
            _ended = false;
        }

        public void Dispose() { }
    }
}
