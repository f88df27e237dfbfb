namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// The holder on the root of a saved tree, the twin of <see cref="Drawing"/>: it keeps the tree's painted tinsel as
/// the PNG N + "_" + drawingName in the profile folder and reads it back. Used only by the tree game's
/// <c>TickPress</c> route, which content does not bind.
/// </summary>
public class Tree : Drawing
{
    public void ClearCake() => ClearMat();
}
