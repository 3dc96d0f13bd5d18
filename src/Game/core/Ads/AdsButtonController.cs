/*
 * Ties the button on the same game object to the shared ads controller's answer on whether a
 * rewarded video is ready. Awake finds the button, Start applies the current answer and
 * subscribes, and later answers arrive through SetState, which swaps the children for a spinner
 * and back. OnDestroy ends the subscription.
 */
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Ui;

namespace Game.Core;

/// <summary>
/// Keeps a video button pressable only while a rewarded video is ready; while none is, the button's
/// content gives way to a waiting spinner.
/// </summary>
public class AdsButtonController : Component
{
    private Button? _button;
    private Prefab _throbberTemplate = WaitSpinner.Template;
    private GameObject? _throbberOnBtn;
    private bool _subscribed;

    /// <summary>The spinner made while no video is ready.</summary>
    public Prefab ThrobberTemplate
    {
        get => _throbberTemplate;
        // Null falls back to the default spinner; one already on show stays until the next swap.
        set => _throbberTemplate = value ?? WaitSpinner.Template;
    }

    public Button? Button => _button;

    /// <summary>The spinner shown now, or null.</summary>
    public GameObject? Throbber => _throbberOnBtn is { IsAlive: true } t ? t : null;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        if (_button is null) Log.Error($"AdsButtonController on '{GameObject.Name}' has no button");
    }

    protected override void Start()
    {
        var ads = AdsController.Instance;
        // Applied directly, because answers raised before the subscription below never reach this
        // button.
        SetState(ads.HasRewardedVideo);
        ads.RewardedVideoStateChanged += SetState;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        // The ads controller is shared per engine, so under another current engine Instance would
        // return, or even create, the wrong one.
        if (_subscribed && GameEngine.HasCurrent && ReferenceEquals(GameObject.Engine, GameEngine.Current)) AdsController.Instance.RewardedVideoStateChanged -= SetState;
        _subscribed = false;
    }

    public void SetState(bool isAvailableAds)
    {
        if (!IsAlive) return;
        if (_button is not null) _button.Interactable = isAvailableAds;
        // The live spinner marks the waiting state, so a repeated answer leaves the children
        // alone.
        if (isAvailableAds && Throbber is { } throbber)
        {
            GameObject.Destroy(throbber);
            _throbberOnBtn = null;
            SetChildrenActive(true, except: throbber);
        }
        else if (!isAvailableAds && Throbber is null)
        {
            // Runs before the spinner is added, or the spinner would be hidden too.
            SetChildrenActive(false, except: null);
            _throbberOnBtn = _throbberTemplate.Instantiate(Transform);
        }
    }

    public void SetFalseState() => SetState(false);

    public void SetTrueState() => SetState(true);

    private void SetChildrenActive(bool active, GameObject? except)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (!ReferenceEquals(child, except)) child.SetActive(active);
        }
    }
}
