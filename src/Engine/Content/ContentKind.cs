namespace Engine.Content;

/// <summary>
/// Names of the kinds of content a layout field can refer to. They are plain strings so that a subsystem can add
/// a kind of its own without touching this file; the checker matches them to validators by name.
/// </summary>
public static class ContentKind
{
    public const string SpriteFrame = "SpriteFrame";
    public const string Prefab = "Prefab";
    public const string Scene = "Scene";
    public const string AudioClip = "AudioClip";
    public const string AnimationClip = "AnimationClip";
    public const string AnimationController = "AnimationController";
    public const string Texture = "Texture";
    public const string Text = "Text";
}

/// <summary>
/// Marks a text field (or a list of texts) of a component as naming a piece of content, so that the content
/// checker can ask the validator of that kind whether it exists. Loading does not look the content up.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentRefAttribute : Attribute
{
    public ContentRefAttribute(string kind) => Kind = kind;

    /// <summary>One of <see cref="ContentKind"/>, or a kind a subsystem defines.</summary>
    public string Kind { get; }
}
