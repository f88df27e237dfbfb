using System.Numerics;
using System.Text;
using Engine.Core;

namespace Kettlepod.Utils;

/// <summary>Small shared helpers: copy lookup, geometry, easing, text encodings.</summary>
public static class KP_Utils
{
    /// <summary>What the screen shows where copy is missing.</summary>
    public const string MISSING_COPY = "x";

    /// <summary>
    /// The copy at <paramref name="nodePath"/> whose <paramref name="attributeName"/> is <paramref name="attributeId"/>,
    /// e.g. ("config/copy/title/text", "title", "id"). Missing copy shows "x" and logs one warning naming the key,
    /// so a content check can catch it.
    /// </summary>
    public static string GetNodeValueFromConfigXML(GameEngine engine, string nodePath, string attributeId, string attributeName = "id")
    {
        var parser = KP_GlobalState.Of(engine).CONFIG_XML;
        var node = parser.HasDocument ? parser.GetNode(nodePath, attributeName, attributeId) : null;
        if (node == null)
        {
            engine.Log.Warning($"[Kettlepod.Utils.KP_Utils] missing copy {nodePath}[@{attributeName}='{attributeId}']");
            return MISSING_COPY;
        }
        return node.InnerText;
    }

    /// <summary>Descendants tagged <paramref name="tagType"/>, depth first, the parent itself excluded.</summary>
    public static List<GameObject> GetChildrenWithTagType(GameObject parentObject, string tagType, bool recursive)
    {
        var found = new List<GameObject>();
        Collect(parentObject);
        return found;

        void Collect(GameObject parent)
        {
            foreach (var child in parent.Children)
            {
                if (child.IsDestroyed) continue;
                if (child.Tag == tagType) found.Add(child);
                if (recursive) Collect(child);
            }
        }
    }

    public static float GetDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    /// <summary>Direction from start to end in degrees, −180 to 180.</summary>
    public static float GetAngle(Vector3 start, Vector3 end) => MathF.Atan2(end.Y - start.Y, end.X - start.X) * 180f / MathF.PI;

    public static Vector3 GetXY(float speed, float angle)
    {
        float r = angle * MathF.PI / 180f;
        return new Vector3(MathF.Cos(r) * speed, MathF.Sin(r) * speed, 0);
    }

    /// <summary>Quadratic ease-in-out from startVal by changeVal over duration.</summary>
    public static float EaseInOut(float curTime, float startVal, float changeVal, float duration)
    {
        float t = curTime / (duration / 2f);
        if (t < 1) return changeVal / 2f * t * t + startVal;
        float u = t - 1;
        return -changeVal / 2f * (u * (u - 2) - 1) + startVal;
    }

    /// <summary>The uniform scale that fits a box of size a inside a box of size b.</summary>
    public static Vector2 Resize(Vector2 a, Vector2 b)
    {
        float s = a.X > a.Y / (b.Y / b.X) ? b.X / a.X : b.Y / a.Y;
        return new Vector2(s, s);
    }

    /// <summary>UTF-16 code units, low byte first, no byte-order mark.</summary>
    public static byte[] StringToByteArray(string str) => Encoding.Unicode.GetBytes(str);

    /// <exception cref="ArgumentException">an odd number of bytes</exception>
    public static string ByteArrayToString(byte[] bytes)
    {
        if (bytes.Length % 2 != 0) throw new ArgumentException("UTF-16 text needs an even number of bytes", nameof(bytes));
        return Encoding.Unicode.GetString(bytes);
    }

    /// <summary>Form-style escaping for a web address (spaces become "+"), then one character replaced by a text.</summary>
    public static string EscapeString(string str, string charToFind, string charToReplace) =>
        System.Web.HttpUtility.UrlEncode(str, Encoding.UTF8).Replace(charToFind, charToReplace);
}
