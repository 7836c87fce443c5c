using System.Globalization;
using Duskward.Platform;

namespace Duskward.Game.Core;

/// <summary>
/// The frame-time overlay: Z switches it; while on it keeps a smoothed frame duration, measured at most every
/// <see cref="updateInterval"/> seconds of game time, and shows it in milliseconds and frames per second.
/// </summary>
public class FPSDisplay : Singleton<FPSDisplay>
{
    private static readonly Color TextColor = new(0.03626f, 1f, 0f, 1f);

    public bool showFPS;
    /// <summary>Game time between two measurements.</summary>
    public float updateInterval = 0.25f;
    /// <summary>Game time after which the next measurement is taken.</summary>
    public float refreshRate;
    /// <summary>Smoothed frame duration in seconds.</summary>
    public float deltaTime;

    private readonly GUIStyle _style = new();
    private string _text = "";
    private float _textFor = float.NaN;

    protected override void Update()
    {
        if (Bindings.GetKeyDown(GameAction.Overlay)) showFPS = !showFPS;
        if (!showFPS) return;
        if (Time.time > refreshRate)
        {
            refreshRate = Time.time + updateInterval;
            deltaTime += (Time.deltaTime - deltaTime) * 0.1f;
        }
    }

    protected override void OnGUI()
    {
        if (!showFPS) return;
        int w = Screen.width, h = Screen.height;
        int size = h * 2 / 100;
        _style.alignment = TextAnchor.UpperLeft;
        _style.fontSize = size;
        _style.normal.textColor = TextColor;
        GUI.Label(new Rect(0, 0, w, size), Text(), _style);
    }

    /// <summary>The label, remade only when the average changes (four times a second at most).</summary>
    private string Text()
    {
        if (!deltaTime.Equals(_textFor))
        {
            _textFor = deltaTime;
            _text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);
        }
        return _text;
    }
}
