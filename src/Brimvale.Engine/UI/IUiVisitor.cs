namespace Brimvale.Engine.UI;

/// <summary>Called for each object of a canvas in drawing order by <see cref="UiTree.Walk"/>.</summary>
public interface IUiVisitor
{
    /// <summary>Visits one object before its children; false skips the children.</summary>
    bool Visit(in UiNode node);
}
