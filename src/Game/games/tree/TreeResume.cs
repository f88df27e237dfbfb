using System.Globalization;
using System.Numerics;
using System.Text;
using System.Xml;
using Engine.Core;
using Engine.Graphics;
using Engine.Graphics.Pictures;
using Engine.Platform;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>A decoration on the unfinished tree: its picture, its kind in the strip, where it hangs (world units).</summary>
public readonly record struct ResumeDecoration(string Sprite, int Type, Vector2 At);

/// <summary>A bulb on the unfinished tree: its colour choice, where it is, and whether it is wired to the bulb before it.</summary>
public readonly record struct ResumeBulb(int Choice, Vector2 At, bool Joined);

/// <summary>
/// Which pixels a tinsel copy holds: those of <paramref name="Texture"/> at its <paramref name="Revision"/>. Copies
/// of the same origin hold the same pixels, whichever picture each is in.
/// </summary>
public readonly record struct TinselOrigin(Texture Texture, long Revision)
{
    public static TinselOrigin Of(Texture texture) => new(texture, texture.Revision);
}

/// <summary>
/// An unfinished tree, as much as is needed to carry on: the stage, the tree, the squirrel and game, what hangs on
/// it, and the painted tinsel picture (kept beside the record as a PNG).
/// </summary>
public sealed class TreeResumeRecord
{
    public int Stage { get; init; }
    public string Tree { get; init; } = "";
    public int Squirrel { get; init; }
    public int GameId { get; init; }
    public IReadOnlyList<ResumeDecoration> Decorations { get; init; } = Array.Empty<ResumeDecoration>();
    public IReadOnlyList<ResumeBulb> Bulbs { get; init; } = Array.Empty<ResumeBulb>();
    /// <summary>The painted drawing area; null when the record was read without it.</summary>
    public Image? Tinsel { get; init; }
    /// <summary>
    /// What <see cref="Tinsel"/> was copied from; records of the same origin share one PNG. Null when not known (a
    /// record read from disk): its tinsel is encoded anew.
    /// </summary>
    public TinselOrigin? TinselFrom { get; init; }
    /// <summary>
    /// The whole tree as the child last saw it (tree, tinsel, decorations, angel, lights), for the menu's offer; kept
    /// at <see cref="TreeResumeStore.PICTURE_SIZE"/>. Null when none was taken or it could not be read.
    /// </summary>
    public Image? Picture { get; init; }

    /// <summary>The same record with another picture of the tree.</summary>
    public TreeResumeRecord WithPicture(Image? picture) => new()
    {
        Stage = Stage, Tree = Tree, Squirrel = Squirrel, GameId = GameId, Decorations = Decorations, Bulbs = Bulbs, Tinsel = Tinsel,
        TinselFrom = TinselFrom, Picture = picture,
    };

    public string ToXml()
    {
        static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
        static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
        var settings = new XmlWriterSettings { Indent = true, Encoding = new UTF8Encoding(false) };
        var bytes = new MemoryStream();
        using (var w = XmlWriter.Create(bytes, settings))
        {
            w.WriteStartElement("treeResume");
            w.WriteAttributeString("version", "1");
            w.WriteAttributeString("stage", I(Stage));
            w.WriteAttributeString("tree", Tree);
            w.WriteAttributeString("squirrel", I(Squirrel));
            w.WriteAttributeString("gameId", I(GameId));
            foreach (var d in Decorations)
            {
                w.WriteStartElement("decoration");
                w.WriteAttributeString("sprite", d.Sprite);
                w.WriteAttributeString("type", I(d.Type));
                w.WriteAttributeString("x", F(d.At.X));
                w.WriteAttributeString("y", F(d.At.Y));
                w.WriteEndElement();
            }
            foreach (var b in Bulbs)
            {
                w.WriteStartElement("bulb");
                w.WriteAttributeString("choice", I(b.Choice));
                w.WriteAttributeString("x", F(b.At.X));
                w.WriteAttributeString("y", F(b.At.Y));
                w.WriteAttributeString("joined", b.Joined ? "1" : "0");
                w.WriteEndElement();
            }
            w.WriteEndElement();
        }
        return Encoding.UTF8.GetString(bytes.ToArray());
    }

    /// <summary>Reads a record written by <see cref="ToXml"/>; anything else is a <see cref="FormatException"/> saying what is wrong.</summary>
    public static TreeResumeRecord FromXml(string xml, Image? tinsel, Image? picture = null)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        var doc = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(xml), settings);
            doc.Load(reader);
        }
        catch (XmlException ex) { throw new FormatException(ex.LineNumber + ": " + ex.Message); }
        var root = doc.DocumentElement;
        if (root?.Name != "treeResume") throw new FormatException("1: the root is not <treeResume>");
        if (root.GetAttribute("version") != "1") throw new FormatException("1: unknown version \"" + root.GetAttribute("version") + "\"");
        int stage = Int(root, "stage");
        if (stage < GlimmerfirGameScene1.GSCENE_TINSEL || stage > GlimmerfirGameScene1.GSCENE_END) throw new FormatException("1: stage " + stage + " cannot be carried on");
        string tree = root.GetAttribute("tree");
        if (tree.Length == 0) throw new FormatException("1: no tree");
        var decorations = new List<ResumeDecoration>();
        var bulbs = new List<ResumeBulb>();
        foreach (XmlNode node in root.ChildNodes)
        {
            if (node is not XmlElement e) continue;
            if (e.Name == "decoration") decorations.Add(new ResumeDecoration(e.GetAttribute("sprite"), Int(e, "type"), new Vector2(Float(e, "x"), Float(e, "y"))));
            else if (e.Name == "bulb") bulbs.Add(new ResumeBulb(Int(e, "choice"), new Vector2(Float(e, "x"), Float(e, "y")), e.GetAttribute("joined") == "1"));
            else throw new FormatException("unknown element <" + e.Name + ">");
        }
        return new TreeResumeRecord
        {
            Stage = stage, Tree = tree, Squirrel = Int(root, "squirrel"), GameId = Int(root, "gameId"),
            Decorations = decorations, Bulbs = bulbs, Tinsel = tinsel, Picture = picture,
        };
    }

    private static int Int(XmlElement e, string name) =>
        int.TryParse(e.GetAttribute(name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)
            ? v : throw new FormatException($"<{e.Name}> {name}=\"{e.GetAttribute(name)}\" is not a whole number");

    private static float Float(XmlElement e, string name) =>
        float.TryParse(e.GetAttribute(name), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v : throw new FormatException($"<{e.Name}> {name}=\"{e.GetAttribute(name)}\" is not a number");
}

/// <summary>
/// Keeps each profile slot's unfinished tree in the slot's folder, under "resume" apart from its pictures ("tree-resume.xml",
/// "tree-resume-tinsel.png" and the picture of the whole tree "tree-resume-picture.png"),
/// so that a window closed, a crash or a power cut in the middle of a tree can be carried on at the next start.
/// <para>
/// Saving never holds up a frame: the caller hands over a copy, the PNG is encoded and both files are written on a
/// worker, one save at a time; a save asked for while one is being written replaces any other still waiting, so
/// the newest always lands and nothing piles up. Each file is written atomically (a temporary renamed over the
/// old one); the pictures go first, so a record on disk never names strokes older than its tinsel picture. A record
/// that cannot be read is moved aside with a log line and the game starts as if there were none; what a process
/// killed while writing left behind (its temporary files) goes at the next load.
/// </para>
/// One per engine (<see cref="Of"/>), which waits for it when it ends; call it from the main thread.
/// </summary>
public sealed class TreeResumeStore : IDisposable
{
    public const string RECORD_FILE = "tree-resume.xml";
    public const string TINSEL_FILE = "tree-resume-tinsel.png";
    public const string PICTURE_FILE = "tree-resume-picture.png";
    /// <summary>The side of the kept picture of the whole tree, in pixels: the size of the finished tree's photograph.</summary>
    public const int PICTURE_SIZE = Kettlepod.KP_Globals.AWARD_PIC_SIZE;

    private readonly GameEngine _engine;
    private readonly object _lock = new();
    private readonly KeepBuffers _buffers = new();
    private (string Folder, TreeResumeRecord? Record)? _waiting; // a null record discards
    private Task _worker = Task.CompletedTask;
    private bool _running;
    private string? _failure; // said on the main thread at the next call
    // Used by the worker only: the tinsel changes in strokes, and not at all after its stage, so most keeps hand
    // over the pixels the last PNG was made of.
    private (TinselOrigin From, byte[] Png)? _lastTinselPng;

    /// <summary>How many times the worker encoded a tinsel PNG (a reused one is not counted).</summary>
    internal int TinselPngsEncoded { get; private set; }

    private readonly Action _drain;

    private TreeResumeStore(GameEngine engine)
    {
        _engine = engine;
        _drain = Drain;
    }

    public static TreeResumeStore Of(GameEngine engine) => engine.Service(static engine => new TreeResumeStore(engine));

    /// <summary>The folder of profile slot <paramref name="slot"/>, where its unfinished tree is kept.</summary>
    public string FolderOf(int slot)
    {
        // Asked at every keep, always for the child playing: the name is joined once.
        if (_folderSeen.Slot != slot) _folderSeen = (slot, Kettlepod.User.KP_UserProfileManager.Of(_engine).GetProfileFolder(slot) + "resume");
        return _folderSeen.Folder;
    }

    private (int Slot, string Folder) _folderSeen = (-1, "");

    /// <summary>Saves and discards asked for so far (the benchmark counts the frames that keep the tree apart).</summary>
    public long Queued { get; private set; }

    /// <summary>Whether the slot has an unfinished tree on disk (or one on its way there).</summary>
    public bool Has(int slot)
    {
        string folder = FolderOf(slot);
        lock (_lock)
            if (_waiting is { } w && w.Folder == folder) return w.Record != null;
        return File.Exists(Path.Combine(folder, RECORD_FILE));
    }

    /// <summary>
    /// Saves <paramref name="record"/> for the slot off the main thread. The record must not be changed afterwards;
    /// pictures of it lent by <see cref="Lend"/> are not lent again before it is written (or replaced by a newer one).
    /// </summary>
    public void Save(int slot, TreeResumeRecord record)
    {
        _buffers.Hold(record.Tinsel);
        _buffers.Hold(record.Picture);
        Queue(FolderOf(slot), record);
    }

    /// <summary>
    /// A picture for a record about to be saved (a copy of the tinsel, the tree read from the screen), from the
    /// store's own few buffers: the tree is kept every few seconds, and a buffer goes round again once nothing needs
    /// it, so keeping makes no picture's worth of garbage each time. The caller fills it, then hands it only to
    /// <see cref="Save"/>, and gives it up with <see cref="LetGo"/> when it no longer keeps it; the store lends it
    /// again when that is done and every save of it is written.
    /// </summary>
    public Image Lend(int width, int height) => _buffers.Lend(width, height);

    /// <summary>The caller no longer keeps a picture it was lent (any other picture, or none, is left alone).</summary>
    public void LetGo(Image? picture) => _buffers.Release(picture);

    /// <summary>The slot's tree is finished or given up: its record goes (after any save still on its way).</summary>
    public void Discard(int slot) => Queue(FolderOf(slot), null);

    private void Queue(string folder, TreeResumeRecord? record)
    {
        Queued++;
        SayFailure();
        lock (_lock)
        {
            if (_waiting is { } replaced) ReleasePictures(replaced.Record); // never written: the newer one says more
            _waiting = (folder, record);
            if (_running) return;
            _running = true;
            _worker = Task.Run(_drain);
        }
    }

    private void Drain()
    {
        while (true)
        {
            (string Folder, TreeResumeRecord? Record) job;
            lock (_lock)
            {
                if (_waiting is not { } next) { _running = false; return; }
                job = next;
                _waiting = null;
            }
            try { Write(job.Folder, job.Record); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                lock (_lock) _failure = $"the unfinished tree could not be kept in {job.Folder}: {ex.Message}";
            }
            finally { ReleasePictures(job.Record); }
        }
    }

    private void ReleasePictures(TreeResumeRecord? record)
    {
        if (record == null) return;
        _buffers.Release(record.Tinsel);
        _buffers.Release(record.Picture);
    }

    private void Write(string folder, TreeResumeRecord? record)
    {
        string xml = Path.Combine(folder, RECORD_FILE), png = Path.Combine(folder, TINSEL_FILE), picture = Path.Combine(folder, PICTURE_FILE);
        if (record == null)
        {
            if (!Directory.Exists(folder)) return;
            File.Delete(xml);
            File.Delete(png);
            File.Delete(picture);
            return;
        }
        if (record.Tinsel is { } tinsel) AtomicFile.WriteAllBytes(png, TinselPng(tinsel, record.TinselFrom));
        if (record.Picture is { } p)
        {
            // Taken from the screen at its own size; kept small, as the menu shows it small.
            var small = p.Width == PICTURE_SIZE && p.Height == PICTURE_SIZE ? p : ImageResize.Bilinear(p, PICTURE_SIZE, PICTURE_SIZE);
            AtomicFile.WriteAllBytes(picture, PngCodec.Encode(small));
        }
        AtomicFile.WriteAllText(xml, record.ToXml());
    }

    /// <summary>The PNG of a record's tinsel: the last one again when it was made of the same pixels.</summary>
    private byte[] TinselPng(Image tinsel, TinselOrigin? from)
    {
        if (from != null && _lastTinselPng is { } last && last.From == from) return last.Png;
        var png = PngCodec.Encode(tinsel);
        TinselPngsEncoded++;
        _lastTinselPng = from is { } origin ? (origin, png) : null;
        return png;
    }

    /// <summary>Waits until every save asked for so far is on disk (tests, and the game's way out); false on time out.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            Task worker;
            lock (_lock)
            {
                if (!_running && _waiting == null) break;
                worker = _worker;
            }
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !worker.Wait(left)) return false;
        }
        SayFailure();
        return true;
    }

    /// <summary>The engine ends: the last save asked for is written before the process may go.</summary>
    public void Dispose() => Flush(TimeSpan.FromMinutes(1));

    /// <summary>
    /// The slot's unfinished tree, or null when there is none. A record that cannot be read is moved aside (as
    /// "tree-resume.xml.damaged-" + a UTC time) with a log line; a missing or damaged picture only loses the tinsel.
    /// </summary>
    public TreeResumeRecord? Load(int slot)
    {
        Flush(TimeSpan.FromMinutes(1));
        string folder = FolderOf(slot);
        string xml = Path.Combine(folder, RECORD_FILE), png = Path.Combine(folder, TINSEL_FILE), picturePng = Path.Combine(folder, PICTURE_FILE);
        foreach (var file in new[] { xml, png, picturePng }) AtomicFile.RemoveLeftoverTemporaries(file);
        string text;
        try { text = Encoding.UTF8.GetString(DataFile.ReadAllBytes(xml, DataFile.SmallDocumentLimit)); }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { SetAside(xml, ex.Message); return null; }

        var tinsel = ReadPicture(png, "the tree carries on without its tinsel");
        var picture = ReadPicture(picturePng, "the menu shows the tree's tinsel instead");
        try { return TreeResumeRecord.FromXml(text, tinsel, picture); }
        catch (FormatException ex)
        {
            SetAside(xml, ex.Message);
            return null;
        }
    }

    /// <summary>A kept picture, or null when there is none or it cannot be read (said in the log with what follows from it).</summary>
    private Image? ReadPicture(string png, string consequence)
    {
        try { return PngCodec.Decode(DataFile.ReadAllBytes(png, DataFile.PictureLimit)); }
        catch (FileNotFoundException) { return null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or InvalidDataException or ArgumentException)
        {
            _engine.Log.Warning($"[TreeResume] {png}: {ex.Message}; {consequence}");
            return null;
        }
    }

    private void SetAside(string xml, string why)
    {
        string aside = xml + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try { File.Move(xml, aside, overwrite: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { aside = "nowhere (" + ex.Message + ")"; }
        _engine.Log.Warning($"[TreeResume] {xml}:{why}; kept it as {aside} and started without an unfinished tree");
    }

    private void SayFailure()
    {
        string? failure;
        lock (_lock) { failure = _failure; _failure = null; }
        if (failure != null) _engine.Log.Warning("[TreeResume] " + failure);
    }
}

/// <summary>
/// The few picture buffers that keeping the tree takes turns in: the tinsel and the picture of the tree that the
/// scene keeps, the ones of a record being written and of one waiting to be. Each buffer counts who needs it (the
/// scene that was lent it, every save of it not yet written) and is lent again only when none does; when none is
/// free (or the size asked for is new) a picture is made as usual, which is correct, only not free. Lent from the
/// main thread, given back from the writer too: its own lock.
/// </summary>
internal sealed class KeepBuffers
{
    private const int Capacity = 6;

    private readonly object _lock = new();
    private readonly Image?[] _buffers = new Image?[Capacity];
    private readonly int[] _needed = new int[Capacity];

    /// <summary>A buffer of this size nobody needs, or a new one; the caller needs it until it lets it go.</summary>
    public Image Lend(int width, int height)
    {
        lock (_lock)
        {
            int place = -1;
            for (int i = 0; i < Capacity; i++)
            {
                if (_needed[i] > 0) continue;
                if (_buffers[i] is { } b && b.Width == width && b.Height == height)
                {
                    place = i;
                    break;
                }
                if (place < 0 || _buffers[place] != null && _buffers[i] == null) place = i; // an empty place first
            }
            if (place < 0) return new Image(width, height);
            if (_buffers[place] is not { } buffer || buffer.Width != width || buffer.Height != height)
                _buffers[place] = buffer = new Image(width, height); // one of another size gives way
            _needed[place] = 1;
            return buffer;
        }
    }

    /// <summary>One more needs the picture, if it is one of the buffers.</summary>
    public void Hold(Image? picture)
    {
        lock (_lock)
        {
            int i = IndexOf(picture);
            if (i >= 0) _needed[i]++;
        }
    }

    /// <summary>One fewer needs the picture, if it is one of the buffers.</summary>
    public void Release(Image? picture)
    {
        lock (_lock)
        {
            int i = IndexOf(picture);
            if (i >= 0 && _needed[i] > 0) _needed[i]--;
        }
    }

    private int IndexOf(Image? picture)
    {
        if (picture == null) return -1;
        for (int i = 0; i < Capacity; i++)
            if (ReferenceEquals(_buffers[i], picture)) return i;
        return -1;
    }
}
