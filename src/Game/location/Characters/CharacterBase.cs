using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Input;
using Farmline.Engine.World;

namespace Game.Location.Characters;

/// <summary>What takes the drags that begin on a character: the location's camera scrolling.</summary>
public interface ICharacterDragTarget : IBeginDragHandler, IDragHandler, IEndDragHandler
{
}

/// <summary>
/// A character of the location: its state (idle or moving in one of four directions), which picks the
/// animator's "moveDirection" value and the sprite's mirroring, its cargo and its shadows. Drags that
/// begin on it go to the camera, so a finger on a worker still scrolls the map.
/// </summary>
public class CharacterBase : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public static readonly int MoveDirectionId = Animator.StringToHash("moveDirection");

    /// <summary>Set on the animator too when its controller has it, so loaded and empty art can differ.</summary>
    public static readonly int LoadedId = Animator.StringToHash("loaded");

    private static readonly EngineLocal<DragRelay> Relay = new(() => new DragRelay());

    /// <summary>One entry per state: the animator value and the mirroring of that state.</summary>
    public List<CharacterDirection> characterDirections = [];

    protected bool _haveCargo;
    public SpriteRenderer? _frontCargo;
    public SpriteRenderer? _backCargo;
    public SpriteRenderer? _workerShadow;
    public SpriteRenderer? _cartShadow;

    /// <summary>The part of the character mirrored by scale with the sprite (shadows, cargo).</summary>
    public Transform? _flipRoot;

    private bool _isFlippedSprite;
    protected SpriteRenderer? _sRenderer;
    private CharacterStateBase? _currentState;

    /// <summary>The camera's drag handler, set by the camera when it starts; none leaves drags unhandled.</summary>
    public static ICharacterDragTarget? DragTarget
    {
        get => Relay.Value.Target;
        set => Relay.Value.Target = value;
    }

    public Animator? Animator { get; private set; }

    public bool IsFlippedSprite => _isFlippedSprite;

    public CharacterStateBase? CurrentState => _currentState;

    public bool HaveCargo => _haveCargo;

    public SpriteRenderer? SpriteRenderer => _sRenderer;

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => OnPointerDown(eventData);

    public virtual void OnBeginDrag(PointerEventData eventData) => DragTarget?.OnBeginDrag(eventData);

    public virtual void OnDrag(PointerEventData eventData) => DragTarget?.OnDrag(eventData);

    public virtual void OnEndDrag(PointerEventData eventData) => DragTarget?.OnEndDrag(eventData);

    public virtual void Init()
    {
        _haveCargo = false;
        SetCargo(false);
        _sRenderer = GetComponentInChildren<SpriteRenderer>(true);
        Animator = GetComponentInChildren<Animator>(true);
        if (Animator is not null && _sRenderer is not null) Animator.Renderer = _sRenderer;
    }

    protected override void Update() => _currentState?.StateUpdate();

    /// <summary>Mirrors the sprite and the flip root with it.</summary>
    public virtual void FlipSpriteX()
    {
        if (_sRenderer is not null)
        {
            _sRenderer.FlipX = !_sRenderer.FlipX;
            _isFlippedSprite = _sRenderer.FlipX;
        }
        else
        {
            _isFlippedSprite = !_isFlippedSprite;
        }

        if (_flipRoot is not null) _flipRoot.LocalScale = _isFlippedSprite ? new Vector3(-1, 1, 1) : Vector3.One;
    }

    /// <summary>Enters a state; a state with the same direction as the one in force changes nothing.</summary>
    public virtual void ChangeState(CharacterStateBase nextState)
    {
        if (_currentState is not null && _currentState.StateDirection == nextState.StateDirection) return;
        var previous = _currentState;
        previous?.StateExit();
        nextState.StateEnter(previous);
        _currentState = nextState;
    }

    /// <summary>The press on the character; nothing for a plain character.</summary>
    public virtual void OnPointerDown(PointerEventData eventData) { }

    /// <summary>The look of a state; a state the list lacks looks like idle-left, unmirrored, animator value 0.</summary>
    public CharacterDirection GetDirectionForState(StateDirection stateDirection)
    {
        foreach (var d in characterDirections)
        {
            if (d.stateDirection == stateDirection) return d;
        }

        return new CharacterDirection(StateDirection.IdleLeft, AnimationDirection.Empty, false);
    }

    public void SetupState(CharacterDirection characterDirection)
    {
        if (characterDirection.needFlipX != _isFlippedSprite) FlipSpriteX();
        Animator?.SetInteger(MoveDirectionId, (int)characterDirection.animationDirection);
    }

    public void ShowCargo()
    {
        if (_haveCargo) return;
        SetCargo(true);
        _haveCargo = true;
    }

    public void HideCargo()
    {
        if (!_haveCargo) return;
        SetCargo(false);
        _haveCargo = false;
    }

    private void SetCargo(bool shown)
    {
        if (_frontCargo is not null) _frontCargo.Enabled = shown;
        if (_backCargo is not null) _backCargo.Enabled = shown;
        if (Animator is { } animator && animator.HasParameter("loaded")) animator.SetBool(LoadedId, shown);
    }

    /// <summary>The eight character states, in the look the art kit draws: back views for up-going states, front views for down-going ones, mirrored for the left-hand diagonal.</summary>
    public static List<CharacterDirection> DiagonalDirections() =>
    [
        new(StateDirection.IdleLeft, AnimationDirection.ForwardIdle, true),
        new(StateDirection.IdleRight, AnimationDirection.BackwardIdle, false),
        new(StateDirection.IdleUp, AnimationDirection.BackwardIdle, true),
        new(StateDirection.IdleDown, AnimationDirection.ForwardIdle, false),
        new(StateDirection.MoveLeft, AnimationDirection.ForwardMove, true),
        new(StateDirection.MoveRight, AnimationDirection.BackwardMove, false),
        new(StateDirection.MoveUp, AnimationDirection.BackwardMove, true),
        new(StateDirection.MoveDown, AnimationDirection.ForwardMove, false),
    ];

    private sealed class DragRelay
    {
        public ICharacterDragTarget? Target;
    }
}
