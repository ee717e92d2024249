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
    [RuntimeState] private bool _playerWon;
    public ParticleEffect[] _confetties = [];

    /// <summary>Whether no bot has crossed yet.</summary>
    public bool Win => _win;

    /// <summary>Raised for every ride that enters the line, before it is told it finished.</summary>
    public event Action<Transport>? Crossed;

    // The confetti celebrates the player's win only: never behind a loss, again for each rival in after it.
    public void PlayerFinised()
    {
        _playerWon = _win;
        if (_win) PlayConfetti();
        GameStatus.Set(_win ? EGameStatus.Win : EGameStatus.Fail);
        GameCues.For(Runtime).Raise(_win ? Cue.Won : Cue.Lost, isPlayer: true);
    }

    public void BotFinished()
    {
        if (_playerWon) PlayConfetti();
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
        if (transport is null) return;
        Crossed?.Invoke(transport);
        transport.Finish(this);
    }
}
