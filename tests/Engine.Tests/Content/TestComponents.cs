/*
 * Provides components that content tests fill from a layout or a clone and then read back. Probe
 * snapshots its references in OnCreate, and Recorder appends its id to a log kept per engine, so a
 * test can tell what was already in place when creation calls ran and in which order they came.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Graphics;
using Engine.Physics;

namespace Engine.Tests.Content;

public enum ProbeMode { Idle, Busy }

/// <summary>A component with a field of every kind a layout can set.</summary>
public sealed class Probe : Component
{
    public int Count;
    public float Speed;
    public string Label = "";
    public bool Flag;
    public Vector2 Size;
    public Vector3 Offset;
    public Color Tint;
    public ProbeMode Mode;
    public int[] Numbers = Array.Empty<int>();
    public List<string> Names = new();
    public GameObject? Target;
    public Transform? Anchor;
    public Probe? Other;
    public BoxCollider? Box;
    public List<GameObject> Items = new();
    [ContentRef(ContentKind.SpriteFrame)] public string Frame = "";
    [ContentRef(ContentKind.Prefab)] public string Spawn = "";
    [ContentRef(ContentKind.Scene)] public string Next = "";
    [ContentRef(ContentKind.AudioClip)] public string[] Sounds = Array.Empty<string>();
#pragma warning disable CS0649 // set by the layout
    /// <summary>
    /// Nothing in C# assigns this, so a value seen through Hidden shows that private fields are set
    /// as well.
    /// </summary>
    private float _hidden;
#pragma warning restore CS0649
    public float Hidden => _hidden;
    public string Caption { get; private set; } = "";

    /// <summary>What the references were when OnCreate ran.</summary>
    public (GameObject? Target, Probe? Other, int Items) AtCreate;

    /// <summary>
    /// Keeps the count, not the list, because a kept list would also show items added later.
    /// </summary>
    public override void OnCreate() => AtCreate = (Target, Other, Items.Count);
}

/// <summary>Adds its id to the engine's creation log at OnCreate, to show the order of creation calls.</summary>
public sealed class Recorder : Component
{
    public string Id = "";
    public GameObject? Peer;
    public bool PeerHadRecorder;

    public override void OnCreate()
    {
        // False both when Peer is null and when it has no Recorder. True means the peer's
        // component was attached before this OnCreate.
        PeerHadRecorder = Peer?.GetComponent<Recorder>() != null;
        CreationLog.Of(Engine).Add(Id);
    }
}

public sealed class CreationLog : List<string>
{
    /// <summary>
    /// Repeated calls for one engine must give the same list, or earlier entries would be lost.
    /// </summary>
    public static CreationLog Of(GameEngine engine) => engine.Service(static _ => new CreationLog());
}
