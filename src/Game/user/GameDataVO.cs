/*
 * Holds one game's progress within a child's profile and turns it into the game element of the
 * profile file. `KP_ProfileXml.Read` builds records from a file's game elements, while
 * `KP_ProfileVO` keeps them in an array, resets them with the profile and has them append
 * themselves to its own text. The attributes written here are the ones that reader demands, so the
 * two must change together.
 */
using System.Globalization;
using System.Text;
using Kettlepod.Data;
using Kettlepod.User;

namespace Kettlepod.Games.Common.VO;

/// <summary>
/// A profile's record for one game. Scenes hold it by reference and change it in place; the profile store alone
/// writes it to disk.
/// </summary>
public sealed class GameDataVO
{
    private readonly int _id;
    private readonly string _name;
    private bool _hasBeenPlayed;
    private int _skillLevel;
    private int _sessionSecsPlayed;
    private int _totalSecsPlayed;
    private int _numberOfPlays;
    /// <summary>
    /// Not a constructor argument: it starts false, and the profile reader sets it through an
    /// object initializer.
    /// </summary>
    private bool _unlockRequired;
    private KeyValueObject _userContent;

    public GameDataVO(int id, string name, bool hasBeenPlayed, int skillLevel, int sessionSecsPlayed, int totalSecsPlayed,
        int numberOfPlays, KeyValueObject? userContent = null)
    {
        _id = id;
        // Null becomes empty because `AppendAttribute` reads the value's length when the record is
        // written.
        _name = name ?? "";
        _hasBeenPlayed = hasBeenPlayed;
        _skillLevel = skillLevel;
        _sessionSecsPlayed = sessionSecsPlayed;
        _totalSecsPlayed = totalSecsPlayed;
        _numberOfPlays = numberOfPlays;
        _userContent = userContent ?? new KeyValueObject();
    }

    public int id => _id;
    public string name => _name;
    public bool hasBeenPlayed { get => _hasBeenPlayed; set => _hasBeenPlayed = value; }
    public int skillLevel { get => _skillLevel; set => _skillLevel = value; }
    public int sessionSecsPlayed { get => _sessionSecsPlayed; set => _sessionSecsPlayed = value; }
    public int totalSecsPlayed { get => _totalSecsPlayed; set => _totalSecsPlayed = value; }
    public int numberOfPlays { get => _numberOfPlays; set => _numberOfPlays = value; }
    public bool unlockRequired { get => _unlockRequired; set => _unlockRequired = value; }

    /// <summary>Never null: setting null gives a new empty map.</summary>
    public KeyValueObject userContent { get => _userContent; set => _userContent = value ?? new KeyValueObject(); }

    /// <summary>Back to a game never played; id, name and the unlock flag stay.</summary>
    public void Reset()
    {
        _hasBeenPlayed = false;
        _skillLevel = 0;
        _sessionSecsPlayed = 0;
        _totalSecsPlayed = 0;
        _numberOfPlays = 0;
        // Replaces the map instead of emptying it, so a caller that fetched `userContent` earlier
        // still holds the old one, and its later changes no longer reach this record.
        _userContent = new KeyValueObject();
    }

    /// <summary>The record's game element as it stands in a profile file.</summary>
    public string ToXML()
    {
        var sb = new StringBuilder();
        AppendXml(sb);
        return sb.ToString();
    }

    /// <summary>
    /// Appends to the caller's builder, so a whole profile is built in one buffer. Renaming or
    /// dropping an attribute makes `Read` refuse the entire file, not just this game.
    /// </summary>
    internal void AppendXml(StringBuilder sb)
    {
        sb.Append("\n\t\t<game id='").Append(Int(_id));
        sb.Append("' name='"); KP_ProfileXml.AppendAttribute(sb, _name);
        // Appending a bool gives "True" or "False", which `bool.TryParse` accepts on reading.
        sb.Append("' hasBeenPlayed='").Append(_hasBeenPlayed);
        sb.Append("' skillLevel='").Append(Int(_skillLevel));
        sb.Append("' sessionSecsPlayed='").Append(Int(_sessionSecsPlayed));
        sb.Append("' totalSecsPlayed='").Append(Int(_totalSecsPlayed));
        sb.Append("' numberOfPlays='").Append(Int(_numberOfPlays));
        sb.Append("' unlockRequired='").Append(_unlockRequired).Append("'>");
        sb.Append("\n\t\t\t<userContent>");
        _userContent.AppendXml(sb);
        sb.Append("\n\t\t\t</userContent>");
        sb.Append("\n\t\t</game>");
    }

    /// <summary>
    /// The reader parses with the invariant culture, so -1 must be written as "-1" whatever minus
    /// sign the system's culture uses.
    /// </summary>
    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);

    public override string ToString() =>
        "id: " + Int(_id) + ", name: " + _name + ", hasBeenPlayed: " + _hasBeenPlayed + ", skillLevel: " + Int(_skillLevel)
        + ", sessionSecsPlayed: " + Int(_sessionSecsPlayed) + ", totalSecsPlayed: " + Int(_totalSecsPlayed)
        + ", numberOfPlays: " + Int(_numberOfPlays) + ", unlockRequired: " + _unlockRequired + ", userContent: " + _userContent;
}
