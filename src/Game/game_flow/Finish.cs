using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Cues;
using TerraRace.Game.Transports;

namespace TerraRace.Game.GameFlow;

/// <summary>The finish line's trigger volume: the first racer through decides whether the player wins.</summary>
public class Finish : Behaviour
{
    [RuntimeState] private bool _win = true;
    public ParticleEffect[] _confetties = [];

    /// <summary>Whether no bot has crossed yet.</summary>
    public bool Win => _win;

    public void PlayerFinised()
    {
        PlayConfetti();
        GameStatus.Set(_win ? EGameStatus.Win : EGameStatus.Fail);
        GameCues.For(Runtime).Raise(_win ? Cue.Won : Cue.Lost, isPlayer: true);
    }

    public void BotFinished()
    {
        PlayConfetti();
        _win = false;
    }

    private void PlayConfetti()
    {
        foreach (var confetti in _confetties)
        {
            if (confetti.Alive()) confetti.Play();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var transport = other.AttachedRigidbody?.GetComponent<Transport>() ?? other.GetComponent<Transport>();
        transport?.Finish(this);
    }
}
