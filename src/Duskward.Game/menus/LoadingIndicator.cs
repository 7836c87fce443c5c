using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>
/// "Loading" with running dots over the black cover once the cover is fully drawn (the level loads from then on),
/// in the real clock's time so a slow frame does not hold the dots back.
/// </summary>
public class LoadingIndicator : Component
{
    public Image? cover;
    public Text? label;

    private string _word = "";

    protected override void Start()
    {
        _word = (Localization.GetTranslatedText(TextKeys.MenuLoading) ?? "Loading").TrimEnd('.', '…', ' ');
        if (label.IsAlive()) label.text = "";
    }

    protected override void Update()
    {
        if (!label.IsAlive()) return;
        bool loading = cover.IsAlive() && cover.gameObject.activeInHierarchy && cover.color.a >= 0.999f;
        if (!loading)
        {
            if (label.text.Length > 0) label.text = "";
            return;
        }
        int dots = 1 + (int)(Time.realtimeSinceStartup * 3f) % 3;
        // Three forms only, made once each.
        label.text = dots switch { 1 => Word1, 2 => Word2, _ => Word3 };
    }

    private string? _w1, _w2, _w3;
    private string Word1 => _w1 ??= _word + ".";
    private string Word2 => _w2 ??= _word + "..";
    private string Word3 => _w3 ??= _word + "...";
}
