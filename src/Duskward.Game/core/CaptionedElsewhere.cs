using Duskward.Platform;

namespace Duskward.Game.Core;

/// <summary>Marks an object whose sounds are captioned by the component that plays them, in words of its own (the
/// escape tells its steps and breaths as the story goes): the clip-by-clip captions leave them alone.</summary>
public sealed class CaptionedElsewhere : Component
{
}
