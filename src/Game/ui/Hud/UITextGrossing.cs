using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Tweens;
using Farmline.Engine.Ui;

namespace Game.UI;

/// <summary>
/// A number label that counts from its previous target to a new one over <see cref="Duration"/> seconds.
/// The plain variant shows whole numbers, halves going to the even neighbour (2.5 reads "2", 3.5 "4").
/// </summary>
public class UITextGrossing : Component
{
    private float _duration = 1f;
    private Text? _text;
    private double _startValue;
    private double _value;
    private ValueTween<float>? _count;

    /// <summary>Seconds of one count.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) && value > 0 ? value : 0;
    }

    /// <summary>The label written; by default the text on the same object.</summary>
    public Text? Label
    {
        get => _text is { IsAlive: true } ? _text : _text = GetComponent<Text>();
        set => _text = value;
    }

    /// <summary>The target of the latest count.</summary>
    public double TargetValue => _startValue + _value;

    /// <summary>Whether a count is still running.</summary>
    public bool IsCounting => _count is { IsActive: true };

    protected override void Awake() => _text ??= GetComponent<Text>();

    /// <summary>
    /// Counts to <paramref name="value"/> from the previous target (or from 0). A count still running is
    /// stopped first: two counts writing one label would make the number flicker between them.
    /// </summary>
    public void StartAnimation(double value, bool startFromZero)
    {
        double start = startFromZero ? 0 : _startValue + _value;
        _startValue = start;
        _value = value - start;
        // Counted on every gold change: the one tween is played again; a replay of a running count starts
        // it over from the new start, as stopping it and making a new one would.
        if (_count is { } kept) kept.Replay(0f, 1f, _duration);
        else _count = Tween.Float(0f, 1f, _duration, UpdateProgress).SetOwner(this);
    }

    public void UpdateProgress(float progress)
    {
        if (Label is not { } label) return;
        // Every frame of a count shows a new number: written as characters where the kind can.
        Span<char> chars = stackalloc char[MaxChars];
        double value = GetCurrentValue(progress);
        int length = WriteValue(value, chars);
        if (length >= 0) label.SetText(chars[..length]);
        else label.Value = GetStringByValue(value);
    }

    /// <summary>Room <see cref="WriteValue"/> is given.</summary>
    protected const int MaxChars = 32;

    /// <summary>
    /// Writes the text of <see cref="GetStringByValue"/> into <paramref name="destination"/> and returns its
    /// length, or -1 when it does not fit (the string is then used).
    /// </summary>
    protected virtual int WriteValue(double value, Span<char> destination) =>
        Math.Round(value, MidpointRounding.ToEven).TryFormat(destination, out int written, default, CultureInfo.InvariantCulture) ? written : -1;

    public double GetCurrentValue(float progress) => _startValue + _value * Math.Clamp(progress, 0f, 1f);

    public virtual string GetStringByValue(double value) =>
        Math.Round(value, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);

    protected override void OnDestroy() => _count?.Kill();
}

/// <summary>A counting label in the short gold form ("1.50K").</summary>
public class SNUITextGrossing : UITextGrossing
{
    public SNUITextGrossing() => Duration = 1f;

    public override string GetStringByValue(double value) => ScientificNotation.Format(value);

    protected override int WriteValue(double value, Span<char> destination) => ScientificNotation.Write(value, destination);
}

/// <summary>A counting label of an income per second ("1.50K/s").</summary>
public class SNUIPerSecondTextGrossing : UITextGrossing
{
    public SNUIPerSecondTextGrossing() => Duration = 1f;

    public override string GetStringByValue(double value) => new ScientificNotation(value).ToPerSeconds();

    protected override int WriteValue(double value, Span<char> destination) => -1;
}
