using System.Globalization;
using Duskward.Platform;

namespace Duskward.Game.Core;

/// <summary>
/// The display screen's choice of size: the monitor's video modes as the window found them (the size in use first
/// when it is none of them); choosing one stores it in <see cref="Settings.Resolution"/>.
/// </summary>
public sealed class ResolutionChoice : IChoiceSetting
{
    private Resolution[] Choices
    {
        get
        {
            var modes = Screen.resolutions;
            var now = Settings.Resolution.Value is { } r ? new Resolution(r.w, r.h) : new Resolution(Screen.width, Screen.height);
            if (modes.Any(m => m.width == now.width && m.height == now.height)) return modes;
            return [now, .. modes];
        }
    }

    public int Count => Choices.Length;

    public int Index
    {
        get
        {
            var c = Choices;
            var now = Settings.Resolution.Value is { } r ? (r.w, r.h) : (Screen.width, Screen.height);
            int i = Array.FindIndex(c, m => m.width == now.Item1 && m.height == now.Item2);
            return Math.Max(0, i);
        }
        set
        {
            var c = Choices;
            if (value < 0 || value >= c.Length) return;
            Settings.Resolution.Value = (c[value].width, c[value].height);
        }
    }

    public string NameOf(int index)
    {
        var c = Choices;
        if (index < 0 || index >= c.Length) return "";
        return c[index].width.ToString(CultureInfo.InvariantCulture) + " × " + c[index].height.ToString(CultureInfo.InvariantCulture);
    }
}
