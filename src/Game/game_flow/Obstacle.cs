using System.Collections;
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Cues;

namespace TerraRace.Game.GameFlow;

/// <summary>A breakable obstacle on a piece: the drill smashes it, its fragments fly and it is gone 5 seconds later.</summary>
public class Obstacle : Behaviour
{
    public const float BreakUpSeconds = 5f;

    public float _force;
    public Rigidbody[] _details = [];
    public GameObject? _gameObject;

    /// <summary>Trigger volumes of the piece, from the obstacle's front on, cleared when it is smashed. Set in the template.</summary>
    public GameObject[] _clearOnSmash = [];
    [RuntimeState] private BoxCollider? _collider;
    [RuntimeState] private bool _destroying;
    // Each fragment's renderers, found once before the race rather than in the frame of the smash.
    [RuntimeState] private Renderer[][] _fragmentRenderers = [];

    public bool IsDestroying => _destroying;

    protected override void Start()
    {
        _collider = GetComponent<BoxCollider>();
        _fragmentRenderers = new Renderer[_details.Length][];
        for (var i = 0; i < _details.Length; i++) _fragmentRenderers[i] = _details[i].Alive() ? _details[i].GameObject.GetComponentsInChildren<Renderer>(includeInactive: true) : [];
        // The fragments are hidden until the smash; their meshes are uploaded before it.
        Runtime.Graphics.Preload(GameObject);
    }

    public void Smash()
    {
        if (_destroying) return;
        _destroying = true;
        GameCues.For(Runtime).Raise(Cue.Smash, GameObject);
        StartRoutine(BreakUp());
    }

    private IEnumerator BreakUp()
    {
        _collider ??= GetComponent<BoxCollider>();
        if (_collider is not null) _collider.Enabled = false; // racers pass from the next physics step on
        Destroy(_collider);
        if (_gameObject.Alive()) Destroy(_gameObject);
        ClearWay();
        for (var i = 0; i < _details.Length; i++)
        {
            var detail = _details[i];
            if (!detail.Alive()) continue;
            // Intact, the obstacle may draw as one mesh (_gameObject); its fragments show from here on.
            var renderers = i < _fragmentRenderers.Length ? _fragmentRenderers[i] : detail.GameObject.GetComponentsInChildren<Renderer>(includeInactive: true);
            foreach (var renderer in renderers)
            {
                if (renderer.Alive()) renderer.Enabled = true;
            }
            detail.IsKinematic = false;
            var x = Random.Range(-0.2f, 0.2f);
            var y = Random.Range(0.5f, 1f);
            var z = Random.Range(0.5f, 1f);
            detail.AddForce(new Vector3(x, y, z) * _force, ForceMode.Impulse);
        }
        yield return new WaitForSeconds(BreakUpSeconds);
        Destroy(GameObject);
    }

    /// <summary>
    /// The stretch of drill-only ground from the obstacle on goes with it: the ride that replaces the drill beyond
    /// the debris (spawned half a unit back) drives on over the bare deck.
    /// </summary>
    private void ClearWay()
    {
        foreach (var volume in _clearOnSmash)
        {
            if (volume.Alive()) volume.SetActive(false);
        }
    }
}
