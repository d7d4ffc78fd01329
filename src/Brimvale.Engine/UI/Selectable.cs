namespace Brimvale.Engine.UI;

/// <summary>
/// The base of controls the player presses. It is pressed while a pointer that went down on it is held,
/// highlighted while the mouse is over it, and disabled while not <see cref="IsInteractable"/> (its own flag
/// off, or a fade group above not interactable). The state shows through <see cref="Transition"/>.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>Animator triggers fired by <see cref="SelectableTransition.Animation"/>.</summary>
    public const string NormalTrigger = "Normal", HighlightedTrigger = "Highlighted", PressedTrigger = "Pressed", DisabledTrigger = "Disabled";

    [SerializeField] private bool _interactable = true;
    [SerializeField] private SelectableTransition _transition = SelectableTransition.ColorTint;
    [SerializeField] private Graphic? _targetGraphic;
    [SerializeField] private ColorBlock _colors = ColorBlock.Default;
    private bool _pointerDown, _pointerInside;
    private SelectionState? _shownState;

    /// <summary>The control's own interactable flag; see <see cref="IsInteractable"/> for the full rule.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            RefreshState();
        }
    }

    public SelectableTransition Transition
    {
        get => _transition;
        set
        {
            _transition = value;
            _shownState = null;
            RefreshState();
        }
    }

    /// <summary>The graphic the tint applies to; the object's own graphic when none is set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic is { IsDestroyed: false } g ? g : GetComponent<Graphic>();
        set
        {
            _targetGraphic = value;
            _shownState = null;
            RefreshState();
        }
    }

    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            _shownState = null;
            RefreshState();
        }
    }

    /// <summary>The control's layout rectangle, added when missing.</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Own flag on and every fade group above interactable.</summary>
    public bool IsInteractable() => _interactable && GroupsAllowInteraction();

    // The fade groups' answer, kept until some change that could alter it (see CanvasGroup.Changes)
    private int _groupsSeen;
    private bool _groupsAllow;

    private bool GroupsAllowInteraction()
    {
        int changes = CanvasGroup.Changes;
        if (_groupsSeen != changes)
        {
            _groupsAllow = CanvasGroup.AllowsInteraction(gameObject);
            _groupsSeen = changes;
        }
        return _groupsAllow;
    }

    /// <summary>Whether a pointer that went down on the control is held, and the control responds.</summary>
    public bool IsPressed => IsActiveAndEnabled && IsInteractable() && _pointerDown;

    /// <summary>Whether the mouse is over the control (and it is not pressed).</summary>
    public bool IsHighlighted => IsActiveAndEnabled && IsInteractable() && _pointerInside && !_pointerDown;

    public SelectionState CurrentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown ? SelectionState.Pressed
        : _pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) EventSystem.ForRuntime(Owner)?.SetSelectedGameObject(gameObject);
        _pointerDown = true;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pointerDown = false;
        RefreshState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        RefreshState();
    }

    protected internal override void OnSwitchedOn()
    {
        UiSystem.For(Owner!).Register(this);
        _shownState = null;
        RefreshState();
    }

    protected internal override void OnSwitchedOff()
    {
        UiSystem.Find(Owner)?.Unregister(this);
        // a control switched off mid-press must not come back pressed
        _pointerDown = _pointerInside = false;
        RefreshState();
    }

    /// <summary>Shows the current state when it changed; the interface system also calls it in each frame after a change that can alter what the fade groups allow.</summary>
    internal void RefreshState()
    {
        var state = CurrentSelectionState;
        if (_shownState == state) return;
        _shownState = state;
        switch (_transition)
        {
            case SelectableTransition.ColorTint:
                if (TargetGraphic is { } g) g.TintColor = _colors.For(state);
                break;
            case SelectableTransition.Animation:
                if (GetComponent<UiAnimator>() is { IsActiveAndEnabled: true } animator) FireTrigger(animator, state);
                break;
        }
    }

    private static void FireTrigger(UiAnimator animator, SelectionState state)
    {
        animator.ResetTrigger(NormalTrigger);
        animator.ResetTrigger(HighlightedTrigger);
        animator.ResetTrigger(PressedTrigger);
        animator.ResetTrigger(DisabledTrigger);
        animator.SetTrigger(state switch
        {
            SelectionState.Highlighted => HighlightedTrigger,
            SelectionState.Pressed => PressedTrigger,
            SelectionState.Disabled => DisabledTrigger,
            _ => NormalTrigger,
        });
    }
}
