namespace Brimvale.Game.Entities;

/// <summary>
/// The king: a plain unit that can never be stunned, knocked down or made to fall by a stun, whatever the
/// level's overrides for its life say. Slams and stuns still push and damage it.
/// </summary>
public sealed class King : Unit
{
    /// <summary>Does nothing: a king is never stunned.</summary>
    public override void Stun(float t, bool shouldFall) { }
}
