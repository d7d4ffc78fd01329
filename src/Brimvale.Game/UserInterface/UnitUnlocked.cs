using Brimvale.Engine;
using Brimvale.Game;

namespace Brimvale.UserInterface;

/// <summary>
/// The unit-unlocked screen shown after some campaign wins. The kinds to announce wait in a queue; each
/// time the screen is switched on it shows the next one and takes it off the queue. Its button shows the
/// next kind, or leaves the battle once none is left.
/// </summary>
public class UnitUnlocked : Component
{
    /// <summary>The kinds the screen can announce.</summary>
    public enum UnitType
    {
        ARCHER = 0,
        CASTLE_ARCHER = 1,
        HACKLOR = 2,
        PIKEHOLT = 3,
        SORCELUS = 4,
        GIANT = 5,
    }

    /// <summary>Objects shown while each kind is announced.</summary>
    public GameObject[] unlockedArcherStuff = [];
    public GameObject[] unlockedPikeholtStuff = [];
    public GameObject[] unlockedSorcelusStuff = [];
    public GameObject[] unlockedGiantStuff = [];
    public GameObject[] unlockedHacklorStuff = [];
    public GameObject[] unlockedCastleArcherStuff = [];

    // Per thread, like every battle static, so parallel headless battles keep their own queue.
    [ThreadStatic] private static Queue<UnitType>? _unitsToUnlock;

    /// <summary>The kinds still to announce, first in line first; empty at start-up.</summary>
    public static Queue<UnitType> unitsToUnlock => _unitsToUnlock ??= new Queue<UnitType>();

    /// <summary>Queues one kind to announce.</summary>
    public static void AddUnitToUnlock(UnitType unit)
    {
        unitsToUnlock.Enqueue(unit);
        Log.Info("Unlock unit: " + unit);
    }

    protected override void OnSwitchedOn()
    {
        if (unitsToUnlock.Count == 0)
        {
            var hud = Hud.Instance;
            if (Exists.Alive(hud) && hud!.unitUnlockedMenu != null) hud.unitUnlockedMenu.SetActive(false);
            Log.Info("Nothing to unlock so disable");
            return;
        }
        Show(unlockedArcherStuff, false);
        Show(unlockedCastleArcherStuff, false);
        Show(unlockedHacklorStuff, false);
        Show(unlockedPikeholtStuff, false);
        Show(unlockedSorcelusStuff, false);
        Show(unlockedGiantStuff, false);
        Show(StuffFor(unitsToUnlock.Dequeue()), true);
    }

    /// <summary>The screen's button: the next kind, or, with none left, the battle controller leaves the battle.</summary>
    public void Close()
    {
        Log.Info("Check for more to unlock");
        if (unitsToUnlock.Count == 0)
        {
            var gc = GameController.Instance;
            if (Exists.Alive(gc)) gc!.Quit();
            return;
        }
        var hud = Hud.Instance;
        var menu = Exists.Alive(hud) && hud!.unitUnlockedMenu != null ? hud.unitUnlockedMenu : gameObject;
        menu.SetActive(false);
        menu.SetActive(true);
    }

    private GameObject[] StuffFor(UnitType unit) => unit switch
    {
        UnitType.ARCHER => unlockedArcherStuff,
        UnitType.CASTLE_ARCHER => unlockedCastleArcherStuff,
        UnitType.HACKLOR => unlockedHacklorStuff,
        UnitType.PIKEHOLT => unlockedPikeholtStuff,
        UnitType.SORCELUS => unlockedSorcelusStuff,
        _ => unlockedGiantStuff,
    };

    private static void Show(GameObject[] objects, bool shown)
    {
        foreach (var go in objects)
            if (go != null && !go.IsDestroyed) go.SetActive(shown);
    }
}
