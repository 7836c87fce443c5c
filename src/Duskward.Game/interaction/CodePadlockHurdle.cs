using System.Numerics;
using Duskward.Game.Translation;
using Duskward.Platform;
using Duskward.Platform.Tweening;

namespace Duskward.Game.Interaction;

/// <summary>A combination padlock: once the code is known, a touch swings its shackle open and drops it.</summary>
public class CodePadlockHurdle : DetachingHurdle
{
    /// <summary>The shackle (or dial) that swings open.</summary>
    public Transform? handle;

    /// <summary>Where the handle turns to, and how long it takes.</summary>
    internal static readonly Vector3 OpenHandle = new(0f, -30f, 0f);
    internal const float HandleSeconds = 2f;

    protected override string MessageKey => TextKeys.Code;

    protected override void Opening() => handle!.DOLocalRotate(OpenHandle, HandleSeconds);
}
