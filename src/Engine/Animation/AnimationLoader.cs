/*
 * Turns the text of animation XML into clips, controllers and sprite clip libraries. Each Parse
 * method makes one error list, has Open build the element tree, checks the root tag and hands the
 * root to the matching Read method, which works down through states, tracks, keys, events or
 * frames. The Read methods add problems to that shared list and return null for a broken item, so
 * reading goes on with its siblings. The Parse method then throws a ContentException if the list
 * holds anything. Nothing is kept between calls: the static fields are fixed settings and a name
 * table.
 */
using System.Collections.Frozen;
using System.Globalization;
using System.Numerics;
using System.Xml;
using System.Xml.Linq;
using Engine.Content;
using Engine.Graphics;

namespace Engine.Animation;

/// <summary>
/// Reads the animation files described in docs/animations.md: clips (<c>&lt;clip&gt;</c>), controllers
/// (<c>&lt;controller&gt;</c>) and sprite clip libraries (<c>&lt;spriteClips&gt;</c>). Every problem of a file is
/// collected as "file:line: what" before the load fails, so one run shows them all.
/// </summary>
public static class AnimationLoader
{
    /// <summary>
    /// With DTDs prohibited, a file holding a DOCTYPE makes the reader throw an XmlException, which
    /// Open reports like any other syntax error. The null resolver keeps the reader from fetching
    /// external resources.
    /// </summary>
    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
    };

    /// <summary>Resolves a clip reference of a controller ("Splash/Intro") to the clip, or null (with an error added).</summary>
    /// <paramref name="referencedFrom"/> is where the reference stands (its message empty), for errors about it.
    public delegate AnimationClip? ClipResolver(string clipPath, List<ContentError> errors, ContentError referencedFrom);

    /// <summary>
    /// The clip's name is the root's name attribute if there is one, then fallbackName, then the
    /// label without folder and extension, so the label "Splash/Intro.xml" gives "Intro".
    /// AnimationLibrary passes the clip path as the fallback.
    /// </summary>
    public static AnimationClip ParseClip(string xml, string fileLabel, string? fallbackName = null)
    {
        var errors = new List<ContentError>();
        var root = Open(xml, fileLabel, errors);
        AnimationClip? clip = null;
        if (root != null)
        {
            if (root.Name.LocalName != "clip") errors.Add(At(fileLabel, root, $"expected <clip> at the top, found <{root.Name.LocalName}>"));
            else clip = ReadClip(root, fileLabel, fallbackName ?? Path.GetFileNameWithoutExtension(fileLabel), errors);
        }
        // One error anywhere rejects the whole clip; no partial result gets out. A null clip comes
        // with at least one error already in the list, from Open, the root check or ReadClip.
        if (errors.Count > 0 || clip == null) throw new ContentException(errors);
        return clip;
    }

    /// <summary>
    /// Calls resolveClip during the parse, once for each state that names a clip file and has no
    /// child elements. The resolver shares this error list, so the exception can carry problems
    /// that lie in clip files as well as in this one. The root has no name attribute to read, so
    /// the name comes from the argument or the label.
    /// </summary>
    public static AnimatorController ParseController(string xml, string fileLabel, ClipResolver resolveClip, string? name = null)
    {
        var errors = new List<ContentError>();
        var root = Open(xml, fileLabel, errors);
        AnimatorController? controller = null;
        if (root != null)
        {
            if (root.Name.LocalName != "controller") errors.Add(At(fileLabel, root, $"expected <controller> at the top, found <{root.Name.LocalName}>"));
            else controller = ReadController(root, fileLabel, name ?? Path.GetFileNameWithoutExtension(fileLabel), resolveClip, errors);
        }
        if (errors.Count > 0 || controller == null) throw new ContentException(errors);
        return controller;
    }

    /// <summary>
    /// Follows the same steps as the other two Parse methods. The library's name comes from the
    /// argument or the label, since fps is the only attribute the root may have.
    /// </summary>
    public static SpriteClipLibrary ParseSpriteClips(string xml, string fileLabel, string? name = null)
    {
        var errors = new List<ContentError>();
        var root = Open(xml, fileLabel, errors);
        SpriteClipLibrary? library = null;
        if (root != null)
        {
            if (root.Name.LocalName != "spriteClips") errors.Add(At(fileLabel, root, $"expected <spriteClips> at the top, found <{root.Name.LocalName}>"));
            else library = ReadSpriteClips(root, fileLabel, name ?? Path.GetFileNameWithoutExtension(fileLabel), errors);
        }
        if (errors.Count > 0 || library == null) throw new ContentException(errors);
        return library;
    }

    // ------------------------------------------------------------------ clips

    private static AnimationClip? ReadClip(XElement e, string file, string defaultName, List<ContentError> errors)
    {
        // The list may already hold problems from elsewhere, such as earlier states when the clip
        // is inline in a controller. Comparing with this count at the end makes the clip fail for
        // its own problems only. The other Read methods use the same device.
        int before = errors.Count;
        CheckAttributes(e, file, errors, "name", "length");
        string name = (string?)e.Attribute("name") ?? defaultName;
        // Stays null when the attribute is absent, and AnimationClip receives that null. A length
        // of 0 is accepted.
        float? length = null;
        if (e.Attribute("length") is { } lengthAttr)
        {
            if (TryFloat(lengthAttr.Value, out var l) && l >= 0) length = l;
            else errors.Add(At(file, lengthAttr, $"length \"{lengthAttr.Value}\" is not a number of seconds ≥ 0"));
        }

        var tracks = new List<AnimationTrack>();
        var events = new List<AnimationEventKey>();
        // A property of a target may be driven by one track per clip, so the key is the pair:
        // position and scale on the same target are fine, two position tracks on it are not.
        var seenTracks = new HashSet<(string, TrackProperty)>();
        foreach (var child in e.Elements())
        {
            string tag = child.Name.LocalName;
            if (tag == "event")
            {
                var ev = ReadEvent(child, file, errors);
                if (ev != null) events.Add(ev);
                continue;
            }
            // Tags match by exact case, so <Position> is reported as unknown, together with the
            // list of valid names.
            if (!TrackNames.TryGetValue(tag, out var property))
            {
                errors.Add(At(file, child, $"unknown element <{tag}> in a clip (expected a track: {string.Join(", ", TrackNames.Keys)}, or <event>)"));
                continue;
            }
            var track = ReadTrack(child, property, file, errors);
            if (track == null) continue;
            if (!seenTracks.Add((track.TargetPath, property)))
                errors.Add(At(file, child, $"a second <{tag}> track for target \"{track.TargetPath}\""));
            tracks.Add(track);
        }

        // Done after the loop because events and tracks may stand in any order in the file. An
        // event exactly at the end passes: with length 2, an event at 2 is kept and one at 2.1 is
        // reported. Events that failed to read are not in the list, so they are not reported a
        // second time here.
        if (length is { } len)
        {
            foreach (var ev in events)
                if (ev.Time > len) errors.Add(new ContentError(file, ev.Line, $"event {ev.Method} at {ev.Time} s lies after the clip's length {len} s"));
        }
        return errors.Count > before ? null : new AnimationClip(name, tracks, events, length);
    }

    /// <summary>
    /// Maps a track's tag to the property it drives; the keys also fill the "expected a track"
    /// message. A new property needs an entry here and a case in TryValue, otherwise each of its
    /// keys fails with "unknown track".
    /// </summary>
    private static readonly FrozenDictionary<string, TrackProperty> TrackNames = new Dictionary<string, TrackProperty>(StringComparer.Ordinal)
    {
        ["position"] = TrackProperty.Position,
        ["scale"] = TrackProperty.Scale,
        ["rotation"] = TrackProperty.Rotation,
        ["color"] = TrackProperty.Color,
        ["alpha"] = TrackProperty.Alpha,
        ["active"] = TrackProperty.Active,
        ["frame"] = TrackProperty.SpriteFrame,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>
    /// Reads each key as far as it can, so a key with both a bad time and a bad value yields two
    /// errors in one run. Returns null if the track or any key in it had a problem.
    /// </summary>
    private static AnimationTrack? ReadTrack(XElement e, TrackProperty property, string file, List<ContentError> errors)
    {
        int before = errors.Count;
        CheckAttributes(e, file, errors, "target", "interpolation");
        string target = ((string?)e.Attribute("target") ?? "").Trim();
        // A key without its own interpolation takes this one. After an unknown word it is Linear,
        // which lets the keys still be read and checked; the recorded error rejects the track
        // anyway.
        var trackInterpolation = Interpolation.Linear;
        if (e.Attribute("interpolation") is { } ia && !TryInterpolation(ia.Value, out trackInterpolation))
            errors.Add(At(file, ia, $"interpolation \"{ia.Value}\" is not linear, step or smooth"));

        var keys = new List<Keyframe>();
        // The coordinate count of the position keys, -1 until the first one is read. Other
        // properties never set it, so hasZ ends up true only for a position track with three
        // coordinates.
        int dimensions = -1;
        // Starts below any possible time, so the first key passes the order test. It moves only on
        // an accepted time: with keys at 0, 2, 1 and 3, the key at 1 is reported against 2, and 3
        // is then fine. Equal times are allowed.
        float lastTime = float.NegativeInfinity;
        foreach (var k in e.Elements())
        {
            if (k.Name.LocalName != "key")
            {
                errors.Add(At(file, k, $"unknown element <{k.Name.LocalName}> in a <{e.Name.LocalName}> track (expected <key>)"));
                continue;
            }
            CheckAttributes(k, file, errors, "t", "value", "interpolation");
            var tAttr = k.Attribute("t");
            var vAttr = k.Attribute("value");
            float time = 0;
            // Set to false by a bad time or interpolation instead of leaving the loop, so that the
            // value is still checked below. Value problems can use continue because nothing is
            // checked after them.
            bool ok = true;
            if (tAttr == null) { errors.Add(At(file, k, "a <key> needs t (seconds)")); ok = false; }
            else if (!TryFloat(tAttr.Value, out time) || time < 0) { errors.Add(At(file, tAttr, $"t \"{tAttr.Value}\" is not a number of seconds ≥ 0")); ok = false; }
            else if (time < lastTime) { errors.Add(At(file, tAttr, $"key at {time} s comes after a key at {lastTime} s; keys go in time order")); ok = false; }
            else lastTime = time;

            var interpolation = trackInterpolation;
            if (k.Attribute("interpolation") is { } kia && !TryInterpolation(kia.Value, out interpolation))
            { errors.Add(At(file, kia, $"interpolation \"{kia.Value}\" is not linear, step or smooth")); ok = false; }

            if (vAttr == null) { errors.Add(At(file, k, "a <key> needs a value")); continue; }
            if (!TryValue(property, vAttr.Value, out var value, out var text, out int dims, out var problem))
            { errors.Add(At(file, vAttr, problem)); continue; }
            // The first position key sets the count for the whole track: after "1 2", a key of "1
            // 2 3" is an error.
            if (property == TrackProperty.Position)
            {
                if (dimensions >= 0 && dims != dimensions) { errors.Add(At(file, vAttr, "every key of a position track has the same number of coordinates (2 or 3)")); continue; }
                dimensions = dims;
            }
            if (ok) keys.Add(new Keyframe(time, value, text, interpolation));
        }
        // Reported only if nothing else went wrong, since a track whose keys were all rejected has
        // already said why it is empty.
        if (keys.Count == 0 && errors.Count == before) errors.Add(At(file, e, $"the <{e.Name.LocalName}> track has no keys"));
        return errors.Count > before ? null : new AnimationTrack(target, property, keys, hasZ: dimensions == 3);
    }

    /// <summary>
    /// Events are kept in file order with no check on their times relative to each other, unlike
    /// keys. The line and file travel with the event, so that a later message can point back to it;
    /// ReadClip uses the line for its length check.
    /// </summary>
    private static AnimationEventKey? ReadEvent(XElement e, string file, List<ContentError> errors)
    {
        int before = errors.Count;
        CheckAttributes(e, file, errors, "t", "call", "arg");
        float time = 0;
        var tAttr = e.Attribute("t");
        if (tAttr == null) errors.Add(At(file, e, "an <event> needs t (seconds)"));
        else if (!TryFloat(tAttr.Value, out time) || time < 0) errors.Add(At(file, tAttr, $"t \"{tAttr.Value}\" is not a number of seconds ≥ 0"));
        string method = ((string?)e.Attribute("call") ?? "").Trim();
        // The length test must come first, because IsIdentifier reads the first character.
        if (method.Length == 0) errors.Add(At(file, e, "an <event> needs call (the method name)"));
        else if (!IsIdentifier(method)) errors.Add(At(file, e, $"call \"{method}\" is not a method name"));
        return errors.Count > before ? null : new AnimationEventKey(time, method, (string?)e.Attribute("arg"), Line(e), file);
    }

    // ------------------------------------------------------------- controllers

    private static AnimatorController? ReadController(XElement e, string file, string name, ClipResolver resolveClip, List<ContentError> errors)
    {
        int before = errors.Count;
        CheckAttributes(e, file, errors, "start");
        var states = new List<AnimatorState>();
        // Holds the element of each state read so far, both to catch duplicate names and to give
        // the line for a bad next. Names are compared by exact case.
        var names = new Dictionary<string, XElement>(StringComparer.Ordinal);
        foreach (var s in e.Elements())
        {
            if (s.Name.LocalName != "state")
            {
                errors.Add(At(file, s, $"unknown element <{s.Name.LocalName}> in a controller (expected <state>)"));
                continue;
            }
            var state = ReadState(s, file, resolveClip, errors);
            if (state == null) continue;
            if (!names.TryAdd(state.Name, s)) { errors.Add(At(file, s, $"a second state named \"{state.Name}\"")); continue; }
            states.Add(state);
        }
        // Waits until all states are read, so a state may name a next that stands further down. A
        // state that failed to read is not in names, so a next or start that points to it is
        // reported as well. Next is set whenever End is StateEnd.Next, since ReadState assigns the
        // two together.
        foreach (var st in states)
            if (st.End == StateEnd.Next && !names.ContainsKey(st.Next!))
                errors.Add(At(file, names[st.Name], $"state \"{st.Name}\" goes on to \"{st.Next}\", which is not a state of this controller"));
        string? start = (string?)e.Attribute("start");
        if (start != null && !names.ContainsKey(start))
            errors.Add(At(file, e.Attribute("start")!, $"start state \"{start}\" is not a state of this controller"));
        return errors.Count > before ? null : new AnimatorController(name, states, start);
    }

    /// <summary>
    /// Settles how the state ends, its speed and its one clip, either from a clip file through
    /// resolveClip or inline. The checks do not stop at the first problem, so a missing name and a
    /// bad speed are both reported.
    /// </summary>
    private static AnimatorState? ReadState(XElement s, string file, ClipResolver resolveClip, List<ContentError> errors)
    {
        int before = errors.Count;
        CheckAttributes(s, file, errors, "name", "clip", "loop", "next", "speed");
        string name = ((string?)s.Attribute("name") ?? "").Trim();
        if (name.Length == 0) errors.Add(At(file, s, "a <state> needs a name"));

        // Hold applies when loop is absent or false and there is no next. loop="true" gives Loop,
        // and a next gives Next; loop="false" together with a next is accepted.
        var end = StateEnd.Hold;
        string? next = null;
        if (s.Attribute("loop") is { } loopAttr)
        {
            if (!bool.TryParse(loopAttr.Value, out bool loop)) errors.Add(At(file, loopAttr, $"loop \"{loopAttr.Value}\" is not true or false"));
            else if (loop) end = StateEnd.Loop;
        }
        if (s.Attribute("next") is { } nextAttr)
        {
            if (end == StateEnd.Loop) errors.Add(At(file, nextAttr, "a state either loops or goes on to a next state, not both"));
            next = nextAttr.Value.Trim();
            if (next.Length == 0) errors.Add(At(file, nextAttr, "next is empty"));
            end = StateEnd.Next;
        }

        float speed = 1;
        // Speed 0 is allowed. TryFloat overwrites the default of 1 even when it fails, but the
        // error recorded then keeps that value from being used.
        if (s.Attribute("speed") is { } speedAttr && (!TryFloat(speedAttr.Value, out speed) || speed < 0))
            errors.Add(At(file, speedAttr, $"speed \"{speedAttr.Value}\" is not a number ≥ 0"));

        AnimationClip? clip = null;
        var inline = s.Elements().ToList();
        var clipAttr = s.Attribute("clip");
        // Exactly one source of the clip must remain. The branch order matters: once the case of
        // both sources is ruled out, a clip attribute goes to the resolver and the later branches
        // deal only with inner elements. An inline clip without a name attribute takes the state's
        // name, and its errors carry the controller's file.
        if (clipAttr != null && inline.Count > 0) errors.Add(At(file, s, $"state \"{name}\" names a clip file and also holds a clip; keep one"));
        else if (clipAttr != null) clip = resolveClip(clipAttr.Value.Trim(), errors, new ContentError(file, Line(clipAttr), ""));
        else if (inline.Count == 1 && inline[0].Name.LocalName == "clip") clip = ReadClip(inline[0], file, name, errors);
        else if (inline.Count == 0) errors.Add(At(file, s, $"state \"{name}\" has no clip (clip=\"Path/Of/Clip\" or an inner <clip>)"));
        else errors.Add(At(file, inline[0], $"a <state> holds one <clip>, found <{inline[0].Name.LocalName}>{(inline.Count > 1 ? $" and {inline.Count - 1} more" : "")}"));

        // The clip is tested as well because it may come from outside code. A resolver that
        // returns null has to add an error: otherwise the state would be skipped and the
        // controller would load without it.
        return errors.Count > before || clip == null ? null : new AnimatorState(name, clip, end, next, speed);
    }

    // ------------------------------------------------------------ sprite clips

    private static SpriteClipLibrary? ReadSpriteClips(XElement e, string file, string name, List<ContentError> errors)
    {
        int before = errors.Count;
        CheckAttributes(e, file, errors, "fps");
        // Frames per second for clips without an fps of their own; 12 when the root gives none
        // either. If the root's value is bad, the clips are still read to find their errors, but
        // no library is returned.
        float defaultFps = 12;
        if (e.Attribute("fps") is { } fa && (!TryFloat(fa.Value, out defaultFps) || defaultFps <= 0))
            errors.Add(At(file, fa, $"fps \"{fa.Value}\" is not a number > 0"));
        var clips = new List<SpriteClip>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in e.Elements())
        {
            if (c.Name.LocalName != "clip") { errors.Add(At(file, c, $"unknown element <{c.Name.LocalName}> in <spriteClips> (expected <clip>)")); continue; }
            var clip = ReadSpriteClip(c, file, defaultFps, errors);
            if (clip == null) continue;
            // Only clips that read well claim a name, so a broken clip does not make a later one
            // with the same name count as a duplicate.
            if (!names.Add(clip.Name)) { errors.Add(At(file, c, $"a second clip named \"{clip.Name}\"")); continue; }
            clips.Add(clip);
        }
        return errors.Count > before ? null : new SpriteClipLibrary(name, clips);
    }

    private static SpriteClip? ReadSpriteClip(XElement c, string file, float defaultFps, List<ContentError> errors)
    {
        int before = errors.Count;
        CheckAttributes(c, file, errors, "name", "fps", "loop", "frames");
        string name = ((string?)c.Attribute("name") ?? "").Trim();
        if (name.Length == 0) errors.Add(At(file, c, "a sprite <clip> needs a name"));
        float fps = defaultFps;
        if (c.Attribute("fps") is { } fa && (!TryFloat(fa.Value, out fps) || fps <= 0))
            errors.Add(At(file, fa, $"fps \"{fa.Value}\" is not a number > 0"));
        bool loop = false;
        if (c.Attribute("loop") is { } la && !bool.TryParse(la.Value, out loop))
            errors.Add(At(file, la, $"loop \"{la.Value}\" is not true or false"));

        // Both notations can be used together, and the attribute's frames come first. frames="a b"
        // followed by <frame name="c" hold="3"/> gives a for 1 tick, b for 1 and c for 3.
        var frames = new List<SpriteClipFrame>();
        if (c.Attribute("frames") is { } framesAttr)
            foreach (var f in framesAttr.Value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
                frames.Add(new SpriteClipFrame(f, 1));
        foreach (var f in c.Elements())
        {
            if (f.Name.LocalName != "frame") { errors.Add(At(file, f, $"unknown element <{f.Name.LocalName}> in a sprite clip (expected <frame>)")); continue; }
            CheckAttributes(f, file, errors, "name", "hold");
            string frameName = ((string?)f.Attribute("name") ?? "").Trim();
            if (frameName.Length == 0) { errors.Add(At(file, f, "a <frame> needs a name")); continue; }
            int hold = 1;
            // A hold must be a whole number: "2" passes, while "0", "1.5" and a number too large
            // for an int are reported.
            if (f.Attribute("hold") is { } ha && (!int.TryParse(ha.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out hold) || hold < 1))
            { errors.Add(At(file, ha, $"hold \"{ha.Value}\" is not a whole number of ticks ≥ 1")); continue; }
            frames.Add(new SpriteClipFrame(frameName, hold));
        }
        if (frames.Count == 0 && errors.Count == before) errors.Add(At(file, c, $"sprite clip \"{name}\" has no frames"));
        return errors.Count > before ? null : new SpriteClip(name, frames, fps, loop);
    }

    // ------------------------------------------------------------------ values

    private static bool TryValue(TrackProperty property, string text, out Vector4 value, out string? frame, out int dims, out string problem)
    {
        value = default;
        frame = null;
        dims = 0;
        problem = "";
        switch (property)
        {
            case TrackProperty.Position:
            case TrackProperty.Scale:
            {
                // Commas separate numbers just as spaces do, so "1,5" is x = 1 and y = 5, not one
                // and a half. Runs such as "1, 5" leave no empty parts.
                var parts = text.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
                var n = new float[parts.Length];
                for (int i = 0; i < parts.Length; i++)
                    if (!TryFloat(parts[i], out n[i])) { problem = $"\"{parts[i]}\" in \"{text}\" is not a number"; return false; }
                // A single number scales both axes: "2" becomes (2, 2). Position has no such short
                // form, so one number falls through to the error below, as three numbers do for
                // scale.
                if (property == TrackProperty.Scale && n.Length == 1) { value = new Vector4(n[0], n[0], 0, 0); dims = 2; return true; }
                if (n.Length == 2) { value = new Vector4(n[0], n[1], 0, 0); dims = 2; return true; }
                if (property == TrackProperty.Position && n.Length == 3) { value = new Vector4(n[0], n[1], n[2], 0); dims = 3; return true; }
                problem = property == TrackProperty.Position
                    ? $"position \"{text}\" is not \"x y\" or \"x y z\""
                    : $"scale \"{text}\" is not \"s\" or \"x y\"";
                return false;
            }
            case TrackProperty.Rotation:
            case TrackProperty.Alpha:
                // Any finite number passes, including negative ones; neither rotation nor alpha is
                // limited to a range here.
                if (!TryFloat(text, out float f)) { problem = $"\"{text}\" is not a number"; return false; }
                value = new Vector4(f, 0, 0, 0);
                return true;
            case TrackProperty.Color:
                if (!Color.TryParse(text, out var c)) { problem = $"colour \"{text}\" is not #RRGGBB, #RRGGBBAA or 3–4 numbers 0..255"; return false; }
                value = new Vector4(c.R, c.G, c.B, c.A);
                return true;
            case TrackProperty.Active:
                if (!bool.TryParse(text, out bool b)) { problem = $"active \"{text}\" is not true or false"; return false; }
                // Stored as 1 or 0 so that it fits the same vector as the other properties.
                value = new Vector4(b ? 1 : 0, 0, 0, 0);
                return true;
            case TrackProperty.SpriteFrame:
                frame = text.Trim();
                if (frame.Length == 0) { problem = "the frame name is empty"; return false; }
                return true;
        }
        problem = "unknown track";
        return false;
    }

    /// <summary>
    /// Words match by exact case after trimming. The out value is Linear on failure, which
    /// ReadTrack relies on to go on reading.
    /// </summary>
    private static bool TryInterpolation(string text, out Interpolation interpolation)
    {
        switch (text.Trim())
        {
            case "linear": interpolation = Interpolation.Linear; return true;
            case "step": interpolation = Interpolation.Step; return true;
            case "smooth": interpolation = Interpolation.Smooth; return true;
            default: interpolation = Interpolation.Linear; return false;
        }
    }

    // ----------------------------------------------------------------- helpers

    private static XElement? Open(string xml, string file, List<ContentError> errors)
    {
        // Malformed XML gives a single error, at the line where the reader stopped, because there
        // is no tree to search for more. Null tells the caller that this error is already
        // recorded.
        try
        {
            using var reader = XmlReader.Create(new StringReader(xml), ReaderSettings);
            // SetLineInfo stores the line on each element and attribute; without it Line would
            // return 0 and the messages would lose their place in the file.
            return XDocument.Load(reader, LoadOptions.SetLineInfo).Root;
        }
        catch (XmlException ex)
        {
            errors.Add(new ContentError(file, ex.LineNumber, ex.Message));
            return null;
        }
    }

    /// <summary>
    /// Turns a misspelt attribute into an error instead of letting its default apply unnoticed:
    /// "lenght" on a clip is reported along with the allowed names. Namespace declarations are
    /// passed over. Each caller's list must match the attributes it reads, so a new attribute has
    /// to be added there too.
    /// </summary>
    private static void CheckAttributes(XElement e, string file, List<ContentError> errors, params string[] allowed)
    {
        foreach (var a in e.Attributes())
            if (!a.IsNamespaceDeclaration && Array.IndexOf(allowed, a.Name.LocalName) < 0)
                errors.Add(At(file, a, $"unknown attribute {a.Name.LocalName} on <{e.Name.LocalName}> (allowed: {string.Join(", ", allowed)})"));
    }

    /// <summary>
    /// The invariant culture makes "0.5" read the same on every machine. The finite test is needed
    /// because "NaN" and "Infinity" parse successfully, and NaN would also slip through range
    /// checks such as time &lt; 0.
    /// </summary>
    private static bool TryFloat(string s, out float f) =>
        float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);

    /// <summary>
    /// Needs a non-empty string, since it reads s[0] at once. Letters are any Unicode letters, and
    /// a dot is refused, so "Play_2" passes while "2Play" and "Door.Open" do not.
    /// </summary>
    private static bool IsIdentifier(string s)
    {
        if (!(char.IsLetter(s[0]) || s[0] == '_')) return false;
        foreach (char ch in s) if (!(char.IsLetterOrDigit(ch) || ch == '_')) return false;
        return true;
    }

    /// <summary>
    /// Lines count from 1, so 0 means the place is unknown; AnimationLibrary uses 0 the same way
    /// for problems that concern a whole file.
    /// </summary>
    internal static int Line(XObject o) => o is IXmlLineInfo li && li.HasLineInfo() ? li.LineNumber : 0;

    private static ContentError At(string file, XObject o, string what) => new(file, Line(o), what);
}
