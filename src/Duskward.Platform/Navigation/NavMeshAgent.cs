using System.Numerics;

namespace Duskward.Platform;

/// <summary>
/// Moves its scene object along paths on the current navigation mesh, in scaled time. Setting a destination
/// plans the path at once; each frame the agent speeds up or slows down with <see cref="acceleration"/>, follows the
/// path's corners exactly (so it stays on the mesh), brakes to stop <see cref="stoppingDistance"/> short of the end
/// and turns its object towards where it walks at <see cref="angularSpeed"/>.
/// Moving the object's transform from outside places the agent where the object now is; a path it was following is
/// planned again from there.
/// </summary>
public sealed class NavMeshAgent : Component
{
    /// <summary>Top speed along the path, units per second.</summary>
    public float speed = 3.5f;
    /// <summary>Turning rate towards the walking direction, degrees per second.</summary>
    public float angularSpeed = 120f;
    /// <summary>Rate of speeding up and braking, units per second squared.</summary>
    public float acceleration = 8f;
    /// <summary>The agent stops this far (along the path) before the path's end.</summary>
    public float stoppingDistance;
    /// <summary>Brake ahead of the end of the path so as to stop there, instead of stopping dead.</summary>
    public bool autoBraking = true;
    /// <summary>Informational: the mesh is built for one agent radius and height (its build settings).</summary>
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Height of the object's pivot above the floor it walks on.</summary>
    public float baseOffset;
    /// <summary>Whether the agent writes its position (and its rotation) to the transform.</summary>
    public bool updatePosition = true;
    public bool updateRotation = true;

    private readonly NavMeshPath _path = new();
    private float[] _after = new float[64];   // path length from corner i to the end
    private int _next;                        // index of the next corner to reach
    private bool _hasPath, _placed, _isStopped;
    private Vector3 _pos, _written, _requested, _velocity;
    private float _speedNow;
    private NavMeshData? _mesh;

    public bool hasPath => _hasPath;
    /// <summary>Planning is immediate, so a path is never pending.</summary>
    public bool pathPending => false;
    public NavMeshPathStatus pathStatus => _path.status;
    /// <summary>The path being followed (the agent's own object: read it, do not keep it).</summary>
    public NavMeshPath path => _path;
    public bool isOnNavMesh => Place();
    /// <summary>The agent's position on the mesh (its object's position less <see cref="baseOffset"/>).</summary>
    public Vector3 nextPosition => _placed ? _pos : transform.position;
    public Vector3 velocity => _velocity;
    public Vector3 desiredVelocity
    {
        get
        {
            if (!_hasPath || _isStopped || _next >= _path.count) return Vector3.Zero;
            return Mathf.Normalized(_path.buffer[_next] - _pos) * speed;
        }
    }

    /// <summary>While true the agent brakes to a halt and keeps its path.</summary>
    public bool isStopped
    {
        get => _isStopped;
        set => _isStopped = value;
    }

    /// <summary>The end of the current path, or the agent's own position without a path. Setting plans a path.</summary>
    public Vector3 destination
    {
        get => _hasPath ? _path.buffer[_path.count - 1] : nextPosition;
        set => SetDestination(value);
    }

    /// <summary>Length of the path still to go (0 without a path).</summary>
    public float remainingDistance
    {
        get
        {
            if (!_hasPath || _next >= _path.count) return 0f;
            return Vector3.Distance(_pos, _path.buffer[_next]) + _after[_next];
        }
    }

    /// <summary>The next corner of the path (the last once it is reached; the agent's position without a path).</summary>
    public Vector3 steeringTarget
    {
        get
        {
            if (!_hasPath) return nextPosition;
            return _path.buffer[Math.Min(_next, _path.count - 1)];
        }
    }

    /// <summary>Plans a path to <paramref name="target"/> and follows it; false (and no path) when none can be
    /// found. A partial path is followed to its end.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isActiveAndEnabled || !Place())
        {
            Log.Error("\"SetDestination\" can only be called on an active agent that has been placed on a NavMesh.");
            return false;
        }
        _requested = target;
        return Plan();
    }

    /// <summary>Plans a path from the agent to <paramref name="targetPosition"/> without following it.</summary>
    public bool CalculatePath(Vector3 targetPosition, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!isActiveAndEnabled || !Place())
        {
            Log.Error("\"CalculatePath\" can only be called on an active agent that has been placed on a NavMesh.");
            path.ClearCorners();
            return false;
        }
        return _mesh!.CalculatePath(_pos, targetPosition, path);
    }

    /// <summary>Drops the path; the agent stands still.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _path.ClearCorners();
        _speedNow = 0;
        _velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent (and its object) at the walkable point nearest <paramref name="newPosition"/>
    /// and drops its path; false when that point is not near the mesh.</summary>
    public bool Warp(Vector3 newPosition)
    {
        var mesh = NavMesh.current;
        if (mesh is null) return false;
        var s = mesh.settings;
        if (!mesh.Snap(newPosition - new Vector3(0, baseOffset, 0), s.querySnapDistance, s.querySnapHeight, false, out _, out var p))
            return false;
        _mesh = mesh;
        _placed = true;
        _pos = p;
        ResetPath();
        Write();
        return true;
    }

    protected override void OnEnable() => _placed = false;

    protected override void OnDisable()
    {
        ResetPath();
        _placed = false;
    }

    protected override void Update()
    {
        if (!Place())
        {
            _velocity = Vector3.Zero;
            return;
        }
        float dt = Time.deltaTime;
        if (dt > 0) Step(dt);
    }

    /// <summary>One movement step of <paramref name="dt"/> seconds along the path.</summary>
    internal void Step(float dt)
    {
        if (!_hasPath)
        {
            _speedNow = 0;
            _velocity = Vector3.Zero;
            return;
        }
        float left = MathF.Max(0, remainingDistance - stoppingDistance);
        float wanted = _isStopped || left <= 1e-4f ? 0f : speed;
        if (autoBraking) wanted = MathF.Min(wanted, MathF.Sqrt(2f * MathF.Max(acceleration, 0f) * left));
        _speedNow = Mathf.MoveTowards(_speedNow, wanted, MathF.Max(acceleration, 0f) * dt);
        float travel = MathF.Min(_speedNow * dt, left);
        var before = _pos;
        Advance(travel);
        if (left - travel <= 1e-4f) _speedNow = 0f;
        _velocity = (_pos - before) / dt;
        Write();
        if (updateRotation && updatePosition)
        {
            var flat = new Vector3(_velocity.X, 0, _velocity.Z);
            if (flat.LengthSquared() > 1e-8f)
            {
                var want = Mathf.LookRotation(flat, Vector3.UnitY);
                transform.rotation = Mathf.RotateTowards(transform.rotation, want, angularSpeed * dt);
            }
        }
    }

    private void Advance(float distance)
    {
        var corners = _path.buffer;
        while (distance > 0 && _next < _path.count)
        {
            var c = corners[_next];
            float d = Vector3.Distance(_pos, c);
            if (d <= distance)
            {
                _pos = c;
                distance -= d;
                _next++;
            }
            else
            {
                _pos += (c - _pos) * (distance / d);
                distance = 0;
            }
        }
        // Corners reached exactly count as passed, so the steering target is always ahead.
        while (_next < _path.count - 1 && Vector3.DistanceSquared(_pos, corners[_next]) < 1e-10f) _next++;
    }

    /// <summary>Makes sure the agent stands on the current mesh; re-places it after its object was moved from outside.</summary>
    private bool Place()
    {
        var mesh = NavMesh.current;
        if (mesh is null)
        {
            _mesh = null;
            _placed = false;
            _hasPath = false;
            return false;
        }
        if (mesh != _mesh)
        {
            _mesh = mesh;
            _placed = false;
            _hasPath = false;
            _path.ClearCorners();
        }
        var tp = transform.position;
        if (_placed && (!updatePosition || Vector3.DistanceSquared(tp, _written) < 1e-10f)) return true;
        var s = mesh.settings;
        if (!mesh.Snap(tp - new Vector3(0, baseOffset, 0), s.querySnapDistance, s.querySnapHeight, false, out _, out var p))
        {
            _placed = false;
            return false;
        }
        bool moved = _placed;
        _placed = true;
        _pos = p;
        Write();
        if (moved && _hasPath) Plan();
        return true;
    }

    private bool Plan()
    {
        if (!_mesh!.CalculatePath(_pos, _requested, _path))
        {
            ResetPath();
            return false;
        }
        int n = _path.count;
        if (_after.Length < n) _after = new float[Math.Max(n, _after.Length * 2)];
        _after[n - 1] = 0;
        for (int i = n - 2; i >= 0; i--) _after[i] = _after[i + 1] + Vector3.Distance(_path.buffer[i], _path.buffer[i + 1]);
        _next = 1;
        _hasPath = true;
        // The path starts where the agent stands; skip corners it already stands on.
        while (_next < n - 1 && Vector3.DistanceSquared(_pos, _path.buffer[_next]) < 1e-10f) _next++;
        return true;
    }

    private void Write()
    {
        if (!updatePosition) return;
        var p = _pos + new Vector3(0, baseOffset, 0);
        transform.position = p;
        _written = transform.position;
    }
}
