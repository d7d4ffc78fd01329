namespace Brimvale.Tests.Window;

/// <summary>A test that needs a real window: skipped, not failed, where no display is set (DISPLAY empty).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display (DISPLAY is not set); run under a virtual X screen to include window tests";
    }
}

/// <summary>A theory that needs a display, skipped like <see cref="WindowFactAttribute"/> without one.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display (DISPLAY is not set); run under a virtual X screen to include window tests";
    }
}
