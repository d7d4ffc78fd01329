namespace Brimvale.Engine.Physics;

/// <summary>
/// A contact that began touching during the world step, held until the step is over. The generations
/// tell a collider that was switched off and on again since (a new fixture, a new contact) from the one
/// that touched.
/// </summary>
internal readonly record struct TriggerTouch(
    Collider2D A, int GenerationA, bool ASensor,
    Collider2D B, int GenerationB, bool BSensor);
