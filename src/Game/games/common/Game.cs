using Kettlepod.Base;

namespace Kettlepod.Games.Common;

/// <summary>A view that a game's content may use as a plain container; it adds nothing to the view.</summary>
public class Game : KP_BaseView
{
}
