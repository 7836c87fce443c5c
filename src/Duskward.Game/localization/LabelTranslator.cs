using Duskward.Platform;

namespace Duskward.Game.Translation;

/// <summary>
/// Fills the label on its object with the translation of <see cref="key"/> once the language table is loaded,
/// then switches itself off: later changes to the label's text are left alone.
/// </summary>
public abstract class LabelTranslator : Component
{
    /// <summary>The text key this label shows.</summary>
    public string key = "";

    // Filled before the first frame is drawn when the table is already there, so a component that reads the
    // label on its own first frame (a typewriter) finds the translation.
    protected override void Start()
    {
        if (Localization.Instance is { isLoaded: true }) Translate();
    }

    protected override void Update()
    {
        if (!Localization.Instance.isLoaded) return;
        Translate();
    }

    private void Translate()
    {
        Fill();
        enabled = false;
    }

    /// <summary>Puts the translation into every label kind this translator serves that is on the object.</summary>
    private protected abstract void Fill();
}
