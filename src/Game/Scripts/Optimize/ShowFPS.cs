/*
 * Counts frames in an endless routine that opens a new window each pass, so every figure covers
 * only its own interval.
 */
using System.Collections;
using System.Globalization;
using DigitRun.Engine;

/// <summary>A running frame-rate counter on a text label: "FPS: {0}", refreshed every <see cref="frequency"/> seconds.</summary>
public sealed class ShowFPS : Component
{
    public float frequency = 1;
    public string fps = "";
    public Text? txtFPS;

    public override void Start()
    {
        // A label assigned before Start is kept.
        txtFPS ??= GetComponent<Text>();
        StartRoutine(CoCount());
    }

    private IEnumerator CoCount()
    {
        while (true)
        {
            var window = FrameRate.Start();
            yield return Wait.Seconds(frequency);
            fps = "FPS: " + window.Rate().ToString(CultureInfo.InvariantCulture);
            // Without a label the count still runs and only the string changes.
            if (txtFPS is not null) { txtFPS.text = fps; }
        }
    }
}
