using System.Runtime.CompilerServices;

namespace Brimvale.Game;

/// <summary>
/// The battle's one-per-thread objects behind <see cref="Level.Instance"/>, <see cref="GameController.Instance"/>
/// and <see cref="UserInterface.instance"/>, in one holder per thread. An object that reads them on its steps
/// keeps its thread's holder from when it was made (<see cref="Entities.Unit.Battle"/>, <see cref="Level.Battle"/>),
/// so it finds them without a thread-static look-up and sees exactly what the statics say: a battle's objects are
/// made and stepped on its one thread, and a thread's holder is the same for all its runtimes, one after another.
/// </summary>
internal sealed class BattleStatics
{
    [ThreadStatic] private static BattleStatics? _ofThread;

    public Level? Level;
    public GameController? Controller;
    public UserInterface? Selection;

    /// <summary>This thread's.</summary>
    public static BattleStatics OfThread => _ofThread ?? Make();

    // once per thread, off the readers' path
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static BattleStatics Make() => _ofThread = new BattleStatics();
}
