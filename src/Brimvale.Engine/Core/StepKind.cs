namespace Brimvale.Engine;

/// <summary>Which step callbacks a component type overrides; resolved once per type.</summary>
[Flags]
internal enum StepKind
{
    None = 0,
    Physics = 1,
    Frame = 2,
    Late = 4,
}
