using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace Game;

/// <summary>Frame-rate display: the mean of the per-frame rates over each half second of real time, coloured by speed.</summary>
public sealed class JxHUDFPS : Behaviour
{
    public float updateInterval = 0.5f;
    public float accum;
    public int frames;
    public float timeleft;
    public Text? fpsText;

    /// <summary>
    /// A small persistent top canvas with the display near the top-right corner (development builds), below the
    /// counters along the top edge and the battle's pause button.
    /// </summary>
    public static JxHUDFPS CreateOverlay(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.MakeCurrent();
        var canvas = UIBuilder.CreateCanvas("FPS", sortingOrder: 32000);
        DontDestroyOnLoad(canvas.gameObject);
        var text = UIBuilder.CreateText(canvas.transform, "Text", new Vector2(1f, 1f), new Vector2(110f, 24f), new Vector2(-61f, -93f), "", 16, TextAnchor.MiddleRight);
        return text.gameObject.AddComponent<JxHUDFPS>();
    }

    protected override void Start()
    {
        fpsText = GetComponent<Text>();
        if (fpsText is null)
        {
            Debug.Log("the frame-rate display needs a text component");
            enabled = false;
            return;
        }

        timeleft = updateInterval;
    }

    protected override void Update()
    {
        var d = Time.unscaledDeltaTime;
        if (d <= 0f || fpsText is null)
        {
            return;
        }

        timeleft -= d;
        accum += 1f / d;
        frames++;
        if (timeleft <= 0f)
        {
            var rate = accum / frames;
            fpsText.text = string.Format(CultureInfo.InvariantCulture, "{0:F2} FPS", rate);
            fpsText.color = rate < 10f ? Color.red : rate < 30f ? Color.yellow : Color.white;
            accum = 0f;
            frames = 0;
            timeleft = updateInterval;
        }
    }
}
