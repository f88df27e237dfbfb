namespace Kettlepod.Base;

/// <summary>The numbered kinds of popup a scene can open.</summary>
public static class KP_PopupTypes
{
    public const int GATING_POPUP = 0;
    public const int GATING_POPUP_DELETE_PROFILE = 1;
    public const int CONFIRM_DELETE_PROFILE_POPUP = 2;
    public const int GAME_PAUSED_POPUP = 3;
    public const int GAME_HELP_POPUP = 4;
    public const int GAME_DIFFICULTY_SELECTION_POPUP = 5;
    public const int GAME_QUIT_POPUP = 6;
    public const int CAMERA_POPUP = 7;
    /// <summary>A short message with one tick to close it, described by its own popup record.</summary>
    public const int MESSAGE_POPUP = 8;
}
