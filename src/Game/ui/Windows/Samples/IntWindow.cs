/*
 * Keeps, logs and displays the number that the base class hands over before the fade; Show without
 * a number hands over 0.
 */
using System.Globalization;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Ui;

namespace Game.UI.Samples;

/// <summary>Sample of a window with a whole-number payload.</summary>
public class IntWindow : PayloadedUIWindow<int>
{
    private Text? _label;

    public int Payload { get; private set; }

    public void Bind(Text label) => _label = label;

    protected override void OnShow(int payload)
    {
        Payload = payload;
        string line = string.Create(CultureInfo.InvariantCulture, $"Payload = {payload}");
        Log.Info(line);
        // Until Bind has run, only the property and the log take the number.
        if (_label is not null) _label.Value = line;
    }
}
