using System.Numerics;
using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Physics.Rails;

/// <summary>
/// A stretch of rail on a track object; its path is in the object's local space. Pieces whose objects
/// are active form the rail network: a piece's end joins the active piece whose start lies there, so a
/// switch swaps routes by switching pieces on and off.
/// </summary>
public sealed class RailPiece : Component
{
    private RailPath? _path;
    private int _cachedVersion = -1;
    private Matrix4x4 _toWorld = Matrix4x4.Identity;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _min;
    private Vector3 _max;

    internal int Order;

    /// <summary>
    /// Which line the piece belongs to. Pieces join, and trains seat or land, only within one line, so a
    /// second railway (another train's) can run beside or across the first without ever joining it.
    /// </summary>
    public int Line { get; set; }

    public RailPath? Path
    {
        get => _path;
        set { _path = value; _cachedVersion = -1; }
    }

    public float Length => _path?.Length ?? 0f;

    /// <summary>On the network: has a path and its object is active.</summary>
    public bool IsActive => _path != null && !IsDestroyed && GameObjectOrNull != null && GameObject.ActiveInHierarchy;

    public RailFrame FrameAt(float s)
    {
        Refresh();
        return _path!.FrameAt(s).Transformed(_toWorld, _rotation);
    }

    public Vector3 StartPosition => FrameAt(0f).Position;
    public Vector3 EndPosition => FrameAt(Length).Position;

    /// <summary>Nearest distance along this piece to a world point, and how far the point is from the rail there.</summary>
    public float Project(Vector3 worldPoint, out float distance)
    {
        Refresh();
        Matrix4x4.Invert(_toWorld, out var inv);
        return _path!.Project(Vector3.Transform(worldPoint, inv), out distance);
    }

    internal bool BoundsContain(Vector3 p, float margin)
    {
        Refresh();
        return p.X >= _min.X - margin && p.Y >= _min.Y - margin && p.Z >= _min.Z - margin &&
               p.X <= _max.X + margin && p.Y <= _max.Y + margin && p.Z <= _max.Z + margin;
    }

    private void Refresh()
    {
        if (_path == null) throw new InvalidOperationException($"Rail piece on '{Name}' has no path.");
        var t = Transform;
        if (t.Version == _cachedVersion) return;
        _cachedVersion = t.Version;
        var pos = t.Position;
        _rotation = t.Rotation;
        // Rails are placed by position and rotation only; scale would stretch arc lengths.
        _toWorld = Matrix4x4.CreateFromQuaternion(_rotation) * Matrix4x4.CreateTranslation(pos);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < _path.SampleCount; i++)
        {
            var w = Vector3.Transform(_path.SamplePosition(i), _toWorld);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        _min = min;
        _max = max;
    }
}
