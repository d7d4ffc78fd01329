using Brimvale.Game.Entities;

namespace Brimvale.Tests.Game;

/// <summary>A stand-in for the person at the controls: buys and sets the stance of the friendly army.</summary>
internal interface IScriptedPlayer
{
    /// <summary>One decision, made twice a second of game time.</summary>
    void Play(Team own, Team enemy);
}
