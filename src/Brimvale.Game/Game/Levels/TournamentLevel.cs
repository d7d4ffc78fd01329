using Brimvale.Engine;
using Brimvale.Game.Entities.Ai;

namespace Brimvale.Game.Levels;

/// <summary>
/// A battle against a named opponent. The opponent is the one chosen for the next battle
/// (<see cref="GameController.PersonalityToLoad"/>), else the one this level names in <see cref="opponent"/>,
/// else a personality already set on the level. It is made in the battle's scene as the level loads and
/// rewrites the enemy side of the level before the statues and armies are made.
/// </summary>
public class TournamentLevel : Level
{
    /// <summary>The opponent template this level plays against when none was chosen.</summary>
    public GameObject? opponent;

    /// <summary>A tournament battle.</summary>
    public override GAME_TYPE GetGameType() => GAME_TYPE.TOURNAMENT;

    /// <summary>Makes the opponent from its template (unless one is set already) and lets it rewrite the level.</summary>
    protected override void PrepareOpponent()
    {
        if (!Exists.Alive(personality))
        {
            var chosen = GameController.PersonalityToLoad;
            var template = chosen != null && !chosen.IsDestroyed ? chosen.gameObject : opponent;
            if (template == null)
            {
                Log.Warning("TournamentLevel: no opponent to play against; the level's own enemy army fights");
                return;
            }
            var go = GameObject.Instantiate(template);
            go.Name = template.Name;
            personality = go.GetComponent<Personality>();
            if (personality == null)
            {
                Log.Warning($"TournamentLevel: \"{template.Name}\" is no opponent");
                GameObject.Destroy(go);
                return;
            }
        }
        personality!.Init(this);
    }
}
