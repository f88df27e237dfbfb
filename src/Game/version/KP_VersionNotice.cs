using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Kettlepod.Base;

namespace Kettlepod.Version;

/// <summary>
/// A small, calm line for grown-ups at the foot of the parents' area, "A newer version is available (x.y.z)", when
/// the deployment names a version description and it lists a newer build. The check runs at most once a week, so
/// the newest version found is kept in the settings and the line stays until the installed build catches up.
/// Children never see it: only the parents' area, behind the gate, carries it.
/// </summary>
public sealed class KP_VersionNotice : KP_Base
{
    public const string LATEST_KEY = "VersionCheckLatest";
    public const float TEXT_SIZE = 24f;
    public const float BOTTOM_MARGIN = 28f;
    public static readonly Color TEXT_COLOUR = new(0.98f, 0.95f, 0.86f, 0.92f);

    private VersionChecker? _checker;
    private TextMesh? _text;

    /// <summary>Adds the checker and the line to a grown-ups' screen when the deployment has a version address.</summary>
    public static KP_VersionNotice? AttachTo(GameObject screen)
    {
        if (!DeploymentSettings.Of(screen.Engine).VersionCheckConfigured) return null;
        var o = screen.Engine.CreateObject("VersionNotice", screen);
        return o.AddComponent(new KP_VersionNotice());
    }

    public string Shown => _text is { } t && t.GameObject.ActiveSelf ? t.Text : "";

    public VersionChecker? Checker => _checker;

    public override void OnCreate()
    {
        base.OnCreate();
        GameObject.AddComponent(new ScreenAnchor { Edge = ScreenEdge.Bottom, Offset = new Vector2(0, BOTTOM_MARGIN) });
        var line = Engine.CreateObject("Text", GameObject);
        _text = line.AddComponent(new TextMesh
        {
            Size = TEXT_SIZE, Color = TEXT_COLOUR, Alignment = TextAlignment.Center, Anchor = TextAnchor.MiddleCenter,
            SortingLayer = "UI", SortingOrder = 50,
        });
        line.SetActive(false);
        _checker = GameObject.AddComponent(new VersionChecker());
        _checker.OnEvent += OnVersionEvent;
    }

    public override void OnStart()
    {
        base.OnStart();
        ShowStored();
        _checker?.LoadVersionConfig(DeploymentSettings.Of(Engine).VersionUrl);
    }

    private void OnVersionEvent(VersionChecker checker, string eventType, VersionInfoVO? info)
    {
        if (eventType == VersionChecker.UPDATE_REQUIRED && info != null) Engine.Settings.SetString(LATEST_KEY, info.LatestVersion);
        else if (eventType == VersionChecker.UPDATE_NOT_REQUIRED) Engine.Settings.DeleteKey(LATEST_KEY);
        ShowStored();
    }

    private void ShowStored()
    {
        if (_text == null) return;
        var latest = Engine.Settings.GetString(LATEST_KEY, "");
        bool newer;
        try { newer = latest.Length > 0 && new BundleVersionVO(latest, "").IsGreaterThan(new BundleVersionVO(_checker?.InstalledVersion ?? CurrentBundleVersion.version, "")); }
        catch (FormatException) { newer = false; }
        _text.Text = newer ? "A newer version is available (" + latest + ")" : "";
        _text.GameObject.SetActive(newer);
    }

    public override void OnDestroyed()
    {
        if (_checker != null) _checker.OnEvent -= OnVersionEvent;
        _checker = null;
        _text = null;
        base.OnDestroyed();
    }
}
