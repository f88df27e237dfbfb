/*
 * Hooks animation into a content checker by registering two validators for references made from
 * objects and one sweep over the animation files themselves. The validators answer whether a named
 * controller or sprite clip library exists, and whether a controller's events find a method on the
 * object that refers to it. The sweep loads files whether or not anything refers to them and
 * collects their load errors. The three work on one AnimationLibrary built over the checker's
 * store, and they report by adding to the collection passed in.
 */
using System.Diagnostics.CodeAnalysis;
using System.Xml;
using Engine.Content;

namespace Engine.Animation;

/// <summary>
/// What the content checker asks of animation: every file below Animations/ loads without problems; an animator's
/// controller exists and every event its clips fire is answered by a component on the animator's object; a sprite
/// clip player's library exists.
/// </summary>
public static class AnimationContentChecks
{
    public static ContentChecker AddTo(ContentChecker checker)
    {
        // The library gets no log; its problems reach the checker through the error lists that
        // AnimationFilesCheck reads.
        var library = new AnimationLibrary(checker.Store, log: null);
        checker.Add(new ControllerValidator(library));
        checker.Add(new SpriteClipLibraryValidator(library));
        checker.Add(new AnimationFilesCheck(library));
        return checker;
    }

    private sealed class ControllerValidator : IContentReferenceValidator
    {
        private readonly AnimationLibrary _library;
        public ControllerValidator(AnimationLibrary library) => _library = library;
        public string Kind => ContentKind.AnimationController;

        [UnconditionalSuppressMessage("Trimming", "IL2067", Justification =
            "The types on an object are component types, and every component class is kept whole (see Component).")]
        public void Validate(ContentReference reference, ICollection<string> problems)
        {
            // Asked before loading, so that a missing file is told apart from one that exists but
            // yields no controller, which is the null case below.
            if (!_library.ControllerExists(reference.Value))
            {
                problems.Add($"no animation controller \"{reference.Value}\" (looked for content/{AnimationLibrary.Folder}/{reference.Value}.xml)");
                return;
            }
            var controller = _library.Controller(reference.Value);
            if (controller == null) return; // its own problems are reported with its file's lines
            // Walks states, not clips, so a clip used by two states gives one problem per state
            // for the same unanswered event.
            foreach (var state in controller.States)
                foreach (var ev in state.Clip.Events)
                {
                    // The same test as in AnimationEventBinder.Dispatch, so both look for the same
                    // form of the method: an empty text still counts as an argument, only null
                    // does not.
                    bool hasArg = ev.Argument != null;
                    // One answering component is enough. Only the name, mark and parameter type
                    // are matched here; the argument's text is converted at dispatch.
                    if (reference.ComponentsOnObject.Any(t => AnimationEventBinder.Answers(t, ev.Method, hasArg))) continue;
                    var call = hasArg ? $"{ev.Method}(\"{ev.Argument}\")" : $"{ev.Method}()";
                    var on = string.Join(", ", reference.ComponentsOnObject.Select(t => t.Name));
                    // Reached only when nothing answers, so a hit means the mark alone is missing,
                    // and the message can say so.
                    var unmarked = reference.ComponentsOnObject.FirstOrDefault(t => AnimationEventBinder.HasUnmarked(t, ev.Method, hasArg));
                    if (unmarked != null)
                    {
                        problems.Add($"state \"{state.Name}\" of controller \"{controller.Name}\" calls {call} ({ev.File}:{ev.Line}), but {unmarked.Name}.{ev.Method} is not marked [AnimationEvent], so content may not call it");
                        continue;
                    }
                    problems.Add($"state \"{state.Name}\" of controller \"{controller.Name}\" calls {call}, which no component on {reference.ObjectPath} answers ({on})");
                }
        }
    }

    private sealed class SpriteClipLibraryValidator : IContentReferenceValidator
    {
        private readonly AnimationLibrary _library;
        public SpriteClipLibraryValidator(AnimationLibrary library) => _library = library;
        public string Kind => AnimationContentKinds.SpriteClipLibrary;

        public void Validate(ContentReference reference, ICollection<string> problems)
        {
            // Tests existence only; the library's contents are loaded by AnimationFilesCheck.
            if (!_library.SpriteClipsExist(reference.Value))
                problems.Add($"no sprite clip library \"{reference.Value}\" (looked for content/{AnimationLibrary.SpriteClipFolder}/{reference.Value}.xml)");
        }
    }

    /// <summary>Loads every animation file, also those no layout names, and reports all their problems.</summary>
    private sealed class AnimationFilesCheck : IContentFileCheck
    {
        private readonly AnimationLibrary _library;
        public AnimationFilesCheck(AnimationLibrary library) => _library = library;

        public void Check(ContentStore store, ICollection<ContentError> errors)
        {
            // Kept across the whole sweep, so an error that turns up in the lists of several files
            // is added once.
            var seen = new HashSet<ContentError>();
            void Report(IEnumerable<ContentError> list) { foreach (var e in list) if (seen.Add(e)) errors.Add(e); }

            foreach (var path in store.List(AnimationLibrary.Folder, AnimationLibrary.FileKind))
            {
                // Cuts the folder and its slash: with the folder "Animations",
                // "Animations/Hero/Walk" becomes "Hero/Walk".
                var name = path[(AnimationLibrary.Folder.Length + 1)..];
                var file = store.Resolve(path, AnimationLibrary.FileKind);
                // Sprite clip libraries are named relative to their own folder, so they are
                // handled before the root element is looked at. The slash in the prefix keeps a
                // sibling folder whose name merely starts the same from matching.
                if (path.StartsWith(AnimationLibrary.SpriteClipFolder + "/", StringComparison.Ordinal))
                {
                    Report(_library.SpriteClipErrors(path[(AnimationLibrary.SpriteClipFolder.Length + 1)..]));
                    continue;
                }
                switch (RootElementOf(file))
                {
                    case "controller": Report(_library.ControllerErrors(name)); break;
                    case "clip": Report(_library.ClipErrors(name)); break;
                    case null: Report(_library.ClipErrors(name)); break; // unreadable XML: the parser says where
                    case var other:
                        errors.Add(new ContentError(store.DisplayName(file), 1, $"<{other}> is not an animation file (<clip>, <controller>, or <spriteClips> below SpriteClips/)"));
                        break;
                }
            }
        }

        /// <summary>
        /// Reads no further than the first element, so a file broken after its root tag is still
        /// sorted by that tag and its loader reports the break. A prohibited DTD also raises
        /// XmlException and gives null; other exceptions, such as a failed file read, pass to the
        /// caller.
        /// </summary>
        private static string? RootElementOf(string file)
        {
            try
            {
                using var reader = XmlReader.Create(file, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
                return reader.MoveToContent() == XmlNodeType.Element ? reader.LocalName : null;
            }
            catch (XmlException) { return null; }
        }
    }
}
