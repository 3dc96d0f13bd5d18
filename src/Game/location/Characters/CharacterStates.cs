namespace Game.Location.Characters;

/// <summary>The eight states a walking character can be in: idle or moving, in four screen directions.</summary>
public enum StateDirection
{
    IdleLeft = 0,
    IdleRight = 1,
    IdleUp = 2,
    IdleDown = 3,
    MoveLeft = 4,
    MoveRight = 5,
    MoveUp = 6,
    MoveDown = 7,
}

/// <summary>The value a character's animator reads from its integer parameter "moveDirection".</summary>
public enum AnimationDirection
{
    BackwardIdle = -2,
    BackwardMove = -1,
    Empty = 0,
    ForwardMove = 1,
    ForwardIdle = 2,
}

/// <summary>How one state looks: the animator's direction value and whether the sprite is mirrored.</summary>
public record struct CharacterDirection(StateDirection stateDirection, AnimationDirection animationDirection, bool needFlipX);

/// <summary>One state of a character; entering it applies its look to the character.</summary>
public abstract class CharacterStateBase
{
    protected readonly CharacterBase _character;

    protected CharacterStateBase(CharacterBase character, StateDirection stateDirection)
    {
        _character = character;
        StateDirection = stateDirection;
    }

    public StateDirection StateDirection { get; }

    /// <summary>Applies this state's direction to the character; the previous state does not matter.</summary>
    public virtual void StateEnter(CharacterStateBase? prevState) =>
        _character.SetupState(_character.GetDirectionForState(StateDirection));

    public abstract void StateExit();

    public abstract void StateUpdate();
}

public sealed class CharLeftIdleState(CharacterBase character) : CharacterStateBase(character, StateDirection.IdleLeft)
{
    public override void StateExit() { }

    public override void StateUpdate() { }
}

public sealed class CharRightIdleState(CharacterBase character) : CharacterStateBase(character, StateDirection.IdleRight)
{
    public override void StateExit() { }

    public override void StateUpdate() { }
}

public sealed class CharUpIdleState(CharacterBase character) : CharacterStateBase(character, StateDirection.IdleUp)
{
    public override void StateExit() { }

    public override void StateUpdate() { }
}

public sealed class CharDownIdleState(CharacterBase character) : CharacterStateBase(character, StateDirection.IdleDown)
{
    public override void StateExit() { }

    public override void StateUpdate() { }
}

public sealed class CharLeftMoveState(CharacterBase character) : CharacterStateBase(character, StateDirection.MoveLeft)
{
    public override void StateExit() { }

    public override void StateUpdate() { }
}

public sealed class CharRightMoveState(CharacterBase character) : CharacterStateBase(character, StateDirection.MoveRight)
{
    public override void StateExit() { }

    public override void StateUpdate() { }
}

public sealed class CharUpMoveState(CharacterBase character) : CharacterStateBase(character, StateDirection.MoveUp)
{
    public override void StateExit() { }

    public override void StateUpdate() { }
}

public sealed class CharDownMoveState(CharacterBase character) : CharacterStateBase(character, StateDirection.MoveDown)
{
    public override void StateExit() { }

    public override void StateUpdate() { }
}
