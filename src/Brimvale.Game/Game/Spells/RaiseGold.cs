using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game.Entities;

namespace Brimvale.Game.Spells;

/// <summary>
/// Raises a new gold mine at a free spot in front of the casting army's wall: between
/// <see cref="minDistanceFromBase"/> and <see cref="maxDistanceFromBase"/> from the wall on the army's own
/// field side, clear of its statue and of other mines. The ground cracks at the cast and the mine rises out
/// of it a frame later (<see cref="MineRiseAnimation"/>).
/// </summary>
public class RaiseGold : Spell
{
    /// <summary>Most candidates tested before one is taken untested.</summary>
    public const int MaxTries = 30;

    /// <summary>Kept for the template; the raised mine carries the mine template's gold.</summary>
    public float ratioOfGoldComparedToStandard = 0.5f;
    /// <summary>Far end of the band, from the army's wall.</summary>
    public float maxDistanceFromBase = 15f;
    // Template data, set when the spell is made: not readonly.
#pragma warning disable IDE0044
    [SerializeField] private float _minDistanceFromOtherGoldMines = 0.4f;
#pragma warning restore IDE0044
    [SerializeField] private Vector2 _boundingBoxOfStatue = new(3f, 2f);
    /// <summary>Near end of the band, from the army's wall.</summary>
    public float minDistanceFromBase = 3f;
    [NonSerialized] private Vector3 _position;
    /// <summary>Cast sound name.</summary>
    public string sound = "RaiseGold";

    /// <summary>The spot chosen at the cast.</summary>
    public Vector3 Position => _position;

    /// <summary>The mine raised; none until the frame after the cast.</summary>
    [NonSerialized] public Mine? raisedMine;

    protected override void OnFirstStep()
    {
        base.OnFirstStep();
        _position = ChooseSpot();
        var crack = Pools.GetEffect(EffectNames.Crack);
        if (crack != null) crack.Transform.Position = _position;
        SoundManager.PlaySoundUserInterface(sound, 1f);
        Invoke(nameof(CreateGold), 0f);
    }

    /// <summary>
    /// Draws candidates in the band until one is clear of the statue box and of every mine; after
    /// <see cref="MaxTries"/> failures one more is taken untested. The band lies on the army's own side of
    /// its wall, toward the enemy, for either army.
    /// </summary>
    public Vector3 ChooseSpot()
    {
        var team = Team;
        if (team == null) return Vector3.Zero;
        for (int i = 0; i < MaxTries; i++)
        {
            var c = Candidate(team);
            if (IsFree(c)) return c;
        }
        return Candidate(team);
    }

    private Vector3 Candidate(Team team)
    {
        float wall = team.wall.Transform.Position.X;
        float d = team.direction;
        float x = wall + d * Random.Range(minDistanceFromBase, maxDistanceFromBase);
        float y = Random.Range(BattlefieldPresenter.BattlefieldTop, BattlefieldPresenter.BattlefieldBottom);
        return new Vector3(x, y, 0f);
    }

    /// <summary>Whether <paramref name="c"/> is outside the statue's box and at least the least distance from every mine (depth counting half).</summary>
    public bool IsFree(Vector3 c)
    {
        var statue = Team?.statue;
        if (Exists.Alive(statue))
        {
            var s = statue!.transform.Position;
            float hx = _boundingBoxOfStatue.X / 2f, hy = _boundingBoxOfStatue.Y / 2f;
            if (s.X - hx < c.X && c.X < s.X + hx && s.Y - hy < c.Y && c.Y < s.Y + hy) return false;
        }
        var gc = GameController.Instance;
        var mines = Exists.Alive(gc) ? gc!.Mines?.mines : null;
        if (mines != null)
        {
            foreach (var m in mines)
            {
                if (!Exists.Alive(m)) continue;
                var p = m.transform.Position;
                if (new Vector2(c.X - p.X, (c.Y - p.Y) * 0.5f).Length() < _minDistanceFromOtherGoldMines) return false;
            }
        }
        return true;
    }

    /// <summary>Makes the mine at the chosen spot and sets it rising. Called by name a frame after the cast.</summary>
    public void CreateGold()
    {
        var gc = GameController.Instance;
        if (!Exists.Alive(gc) || gc!.Mines == null) return;
        var mine = gc.Mines.CreateMine(_position);
        if (mine == null) return;
        mine.gameObject.AddComponent<MineRiseAnimation>();
        raisedMine = mine;
    }
}
