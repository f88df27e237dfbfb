namespace Kettlepod.Popups;

/// <summary>What a popup shows: its type, the layout it is made from, its title and body copy.</summary>
public sealed class KP_PopupVO
{
    private readonly int _popupType;
    private readonly string _prefabType;
    private readonly string _title;
    private readonly string _body;

    public KP_PopupVO(int popupType, string prefabType, string title, string body)
    {
        _popupType = popupType;
        _prefabType = prefabType;
        _title = title;
        _body = body;
    }

    public int popupType => _popupType;
    public string prefabType => _prefabType;
    public string title => _title;
    public string body => _body;

    public override string ToString() =>
        "popupType: " + _popupType + ", prefabType: " + _prefabType + ", title: " + _title + ", body: " + _body;
}
