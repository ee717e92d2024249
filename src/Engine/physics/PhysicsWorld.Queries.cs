using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using TerraRace.Engine.Core;

namespace TerraRace.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = -1;

    // Bit b of entry a: layer a collides with layer b.
    private readonly int[] _layerMasks = new int[32];
    private readonly DynamicTree.RayCastFilterPre _rayPreFilter;
    private int _rayMask;
    private bool _rayTriggers;
    private RigidBody? _rayIgnoredBody;
    private bool _rayStaticOnly;

    /// <summary>
    /// Makes colliders on the two layers pass through each other (or collide again). It also silences triggers
    /// between them. Takes effect from the next step.
    /// </summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        if (ignore)
        {
            _layerMasks[layer1] &= ~(1 << layer2);
            _layerMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            _layerMasks[layer1] |= 1 << layer2;
            _layerMasks[layer2] |= 1 << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return !LayersCollide(layer1, layer2);
    }

    /// <summary>The layers that <paramref name="layer"/> collides with, as a mask.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer, nameof(layer));
        return _layerMasks[layer];
    }

    internal bool LayersCollide(int layer1, int layer2) => (_layerMasks[layer1] & (1 << layer2)) != 0;

    /// <summary>
    /// The nearest collider hit by a ray on the layers in <paramref name="layerMask"/>, up to <paramref name="maxDistance"/>.
    /// Triggers are skipped unless asked for. A ray starting inside a collider hits it at distance 0 with a zero normal.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        Guard.Finite(origin, nameof(origin));
        Guard.Finite(direction, nameof(direction));
        var length = direction.Length();
        if (length < 1e-12f) throw new ArgumentException("Ray direction must not be zero.", nameof(direction));
        if (float.IsNaN(maxDistance) || maxDistance < 0f)
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "Ray length must be zero or more.");
        hit = default;
        if (_disposed) return false;
        SyncFromScene();
        return CastRay(origin, direction / length, maxDistance, layerMask, triggers == QueryTriggerInteraction.Collide, null, out hit);
    }

    internal bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool triggers, RigidBody? ignoredBody, out RaycastHit hit)
    {
        _rayMask = layerMask;
        _rayTriggers = triggers;
        _rayIgnoredBody = ignoredBody;
        var limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        var found = _world.DynamicTree.RayCast(origin, direction, limit, _rayPreFilter, null, out var proxy, out var normal, out var lambda);
        _rayIgnoredBody = null;
        if (!found || proxy is not IColliderShape shape)
        {
            hit = default;
            return false;
        }
        hit = new RaycastHit(shape.Owner, origin + direction * lambda, normal, lambda);
        return true;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape shape) return false;
        var c = shape.Owner;
        if (c.BuiltAsTrigger && !_rayTriggers) return false;
        if (_rayIgnoredBody is not null && ((RigidBodyShape)proxy).RigidBody == _rayIgnoredBody) return false;
        if (_rayStaticOnly && c.StaticBody is null) return false;
        return (_rayMask & (1 << c.GameObject.Layer)) != 0;
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31u) throw new ArgumentOutOfRangeException(name, layer, "Layers run from 0 to 31.");
    }

    /// <summary>
    /// Which overlapping shapes the tree keeps as candidate pairs: none from the same body, none between two static
    /// colliders (track pieces touch each other everywhere), none with a trigger (overlaps are found by queries).
    /// </summary>
    private static bool PairFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (!Jitter2.World.DefaultDynamicTreeFilter(proxyA, proxyB)) return false;
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        var ca = a.Owner;
        var cb = b.Owner;
        if (ca.BuiltAsTrigger || cb.BuiltAsTrigger) return false;
        return ca.StaticBody is null || cb.StaticBody is null;
    }

    /// <summary>Keeps triggers out of contact generation and applies the layer matrix, every step for every candidate pair.</summary>
    private sealed class LayerFilter(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ca = a.Owner;
            var cb = b.Owner;
            if (ca.BuiltAsTrigger || cb.BuiltAsTrigger) return false;
            return physics.LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer);
        }
    }
}
