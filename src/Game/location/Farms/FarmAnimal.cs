using Farmline.Engine.Core;
using Farmline.Engine.Routines;
using Farmline.Engine.World;

namespace Game.Location.Controllers;

/// <summary>One animal place of a farm, in the order animals arrive.</summary>
public record AnimalPoint(Transform point, int sortingOrder, bool flipX, bool isSeating, bool canEat);

/// <summary>An animal of a farm: random idle clips every few seconds, and eating while the farm works if its place lets it.</summary>
public class FarmAnimal : Component
{
    // One wait object for all its routines: the runner reads the seconds when it is yielded.

    public static readonly int SeatingId = Animator.StringToHash("Seating");
    public static readonly int EatId = Animator.StringToHash("Eat");
    public static readonly int PlayRandomId = Animator.StringToHash("PlayRandom");
    public static readonly int RandomIdleId = Animator.StringToHash("RandomIdle");

    public Animator? animator;
    public SpriteRenderer? spriteRenderer;
    public SpriteRenderer? _shadowRenderer;
    public int randomIdleClipCount = 2;
    private bool _isSeating;
    private bool _canEat;
    private bool _initialized;
    private Random _random = new(1);

    public bool IsSeating => _isSeating;

    public bool CanEat => _canEat;

    public bool IsEating => animator?.GetBool(EatId) ?? false;

    public void Init(bool flipX, bool seating, int sortingOrder, bool canEat)
    {
        animator = GetComponentInChildren<Animator>(true);
        spriteRenderer = GetComponentInChildren<SpriteRenderer>(true);
        _random = new Random(unchecked((int)GameObject.Id * 31 + 11));
        if (spriteRenderer is not null)
        {
            spriteRenderer.SortingOrder = sortingOrder;
            spriteRenderer.FlipX = flipX;
        }

        if (_shadowRenderer is not null)
        {
            _shadowRenderer.SortingOrder = sortingOrder - 1;
            _shadowRenderer.FlipX = !flipX;
        }

        _isSeating = seating;
        _canEat = canEat;
        _initialized = true;
        SetIdleParameters();
        PlayIdle();
    }

    protected override void OnEnable()
    {
        if (!_initialized || animator is null) return;
        StopAllCoroutines();
        SetIdleParameters();
        PlayIdle();
    }

    private void SetIdleParameters()
    {
        if (animator is null) return;
        animator.SetBool(SeatingId, _isSeating);
        animator.SetInteger(RandomIdleId, _random.Next(0, Math.Max(1, randomIdleClipCount)));
        animator.SetTrigger(PlayRandomId);
    }

    public void PlayIdle()
    {
        animator?.SetBool(EatId, false);
        if (IsActiveAndEnabled) RunCoroutine(_idleLoop = (_idleLoop ?? new StepRoutine(loops: true, NextIdle)).Again());
    }

    // Eating stops the idles and they start again after each meal: one kept routine, not a new iterator each time.
    private StepRoutine? _idleLoop;

    private float NextIdle()
    {
        animator?.SetInteger(RandomIdleId, _random.Next(0, Math.Max(1, randomIdleClipCount)));
        animator?.SetTrigger(PlayRandomId);
        return _random.Next(3, 10);
    }

    public void PlayEat()
    {
        if (!_canEat) return;
        StopAllCoroutines();
        animator?.SetBool(EatId, true);
    }

    public void StopEat()
    {
        if (!_canEat) return;
        animator?.SetBool(EatId, false);
        PlayIdle();
    }
}
