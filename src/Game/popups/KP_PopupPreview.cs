using Engine.Content;
using Kettlepod.Base;
using Kettlepod.Data;

namespace Kettlepod.Popups;

/// <summary>
/// A developer's scene controller that opens one popup by type as soon as it starts, so a popup can be looked at
/// (and screenshotted) without playing the road to it: <c>--scene GateTest</c>. It reads the configuration
/// document itself when start-up has not, so the popup shows its real copy.
/// </summary>
public class KP_PopupPreview : KP_BaseScene
{
    public int popupType = KP_PopupTypes.GATING_POPUP;
    [ContentRef(ContentKind.Text)] public string configXmlFile = "Localised/Data/config";

    public override void OnStart()
    {
        var globals = KP_GlobalState.Of(Engine);
        if (!globals.CONFIG_XML.HasDocument && Engine.Content?.TryResolve(configXmlFile, ResourceKind.Text, out var file) == true)
            globals.CONFIG_XML = KP_XML_Parser.FromFile(file);
        base.OnStart();
        ShowPopup(popupType, null);
    }
}
