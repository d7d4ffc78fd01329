/*
 * Checks how a ScrollRect turns pointer input and assigned positions into content movement,
 * velocity and change events. The constructor builds a horizontal view on the fixture's canvas,
 * records its events in _changes and runs one frame, so tests start from a settled view. They then
 * feed pointers through Events or set properties, run frames with Tick and read the offset through
 * ContentX. The content can travel 1200 - 400 = 800 units, so a normalised position n puts
 * ContentX at -800n.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.UI;

namespace Brimvale.Tests.UI;

public sealed class ScrollRectTests : UiFixture
{
    private readonly ScrollRect _scroll;
    private readonly List<Vector2> _changes = new();

    public ScrollRectTests()
    {
        // a 400 x 200 window onto a 1200 x 200 strip, like the battlefield's background
        var area = Box("area", 0, 0, 400, 200);
        _scroll = UiFactory.CreateScrollView(area.transform, new Vector2(1200, 200), horizontal: true, vertical: false);
        _scroll.OnValueChanged.AddListener(_changes.Add);
        // The listener is attached before this first frame, so an event raised by the initial
        // layout would land in _changes and fail the test that expects it empty.
        Tick();
    }

    private float ContentX => _scroll.Content!.AnchoredPosition.X;

    [Fact]
    public void Sizes_and_normalised_position_follow_the_content_within_the_viewport()
    {
        Assert.Equal(new Vector2(400, 200), _scroll.ViewportSize);
        Assert.Equal(new Vector2(1200, 200), _scroll.ContentSize);
        Assert.Equal(0f, _scroll.HorizontalNormalizedPosition);

        _scroll.NormalizedPosition = new Vector2(1f, 0f);
        Assert.Equal(-800f, ContentX, 3);
        _scroll.HorizontalNormalizedPosition = 0.25f;
        Assert.Equal(-200f, ContentX, 3);
        Assert.Equal(0.25f, _scroll.HorizontalNormalizedPosition, 4);
    }

    [Fact]
    public void Setting_the_position_raises_the_value_changed_event_once_in_the_late_step()
    {
        _scroll.HorizontalNormalizedPosition = 0.5f;
        Assert.Empty(_changes);
        Tick();
        Assert.Single(_changes);
        Assert.Equal(0.5f, _changes[0].X, 4);
        Tick();
        Assert.Single(_changes);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_from_where_the_drag_began_along_allowed_axes_only()
    {
        _scroll.Inertia = false;
        Events.PointerDown(0, new Vector2(300, 100));
        Events.PointerMove(0, new Vector2(320, 100)); // the drag begins here
        // Movement counts from where the drag began, so the offset is 220 - 320 = -100. The 30
        // units of vertical travel are dropped because the view is horizontal only, and -100 /
        // -800 gives the 0.125 in the event.
        Events.PointerMove(0, new Vector2(220, 130));
        Tick();
        Assert.Equal(-100f, ContentX, 3);
        Assert.Equal(0f, _scroll.Content!.AnchoredPosition.Y);
        Assert.True(_scroll.IsDragging);
        Assert.Equal(0.125f, _changes.Last().X, 4);

        Events.PointerUp(0, new Vector2(220, 130));
        Tick();
        Assert.False(_scroll.IsDragging);
        Assert.Equal(-100f, ContentX, 3);
    }

    [Fact]
    public void Released_content_glides_on_slowing_down_even_while_the_game_is_paused()
    {
        Time.TimeScale = 0f;
        Drag(new Vector2(350, 100), new Vector2(150, 100), steps: 4);
        // Drag runs a frame after the release, so this offset is read one frame into the glide.
        float released = ContentX;
        float speed = MathF.Abs(_scroll.Velocity.X);
        Assert.True(speed > 100f, $"speed {speed}");

        Tick(5);
        Assert.True(ContentX < released);
        Assert.True(MathF.Abs(_scroll.Velocity.X) < speed);

        _scroll.StopMovement();
        float stopped = ContentX;
        Tick(3);
        Assert.Equal(stopped, ContentX);
    }

    [Theory]
    [InlineData(ScrollRectMovementType.Clamped)]
    [InlineData(ScrollRectMovementType.Elastic)]
    public void Content_pulled_past_the_edge_stops_there_or_springs_back(ScrollRectMovementType type)
    {
        _scroll.MovementType = type;
        Events.PointerDown(0, new Vector2(100, 100));
        Events.PointerMove(0, new Vector2(120, 100));
        // A pull of 320 - 120 = 200 to the right from offset 0, past the left edge of the content.
        // The elastic case must therefore stretch by less than 200.
        Events.PointerMove(0, new Vector2(320, 100));
        Tick();
        if (type == ScrollRectMovementType.Clamped) Assert.Equal(0f, ContentX, 3);
        else Assert.InRange(ContentX, 1f, 199f); // stretched, with resistance

        Events.PointerUp(0, new Vector2(320, 100));
        Tick(60);
        Assert.Equal(0f, ContentX, 1);
    }

    [Fact]
    public void A_disabled_scroll_view_ignores_drags()
    {
        _scroll.Enabled = false;
        // A leftward drag stays within the 800 units of travel, so an enabled view would have
        // moved.
        Drag(new Vector2(300, 100), new Vector2(100, 100));
        Assert.Equal(0f, ContentX);
    }
}
