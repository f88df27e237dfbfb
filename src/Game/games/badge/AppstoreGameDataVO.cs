using System.Globalization;

namespace Kettlepod.Appstore;

/// <summary>A store app: its numeric id and the campaign, affiliate and provider tokens of a link to it.</summary>
public sealed class AppstoreGameDataVO
{
    public AppstoreGameDataVO(int appID, string campaignToken, string affiliateToken, string providerToken)
    {
        this.appID = appID;
        this.campaignToken = campaignToken ?? "";
        this.affiliateToken = affiliateToken ?? "";
        this.providerToken = providerToken ?? "";
    }

    public int appID { get; }
    public string campaignToken { get; } = "";
    public string affiliateToken { get; } = "";
    public string providerToken { get; } = "";

    public override string ToString() =>
        "appID: " + appID.ToString(CultureInfo.InvariantCulture) + ", campaignToken: " + campaignToken + ", affiliateToken: "
        + affiliateToken + ", providerToken: " + providerToken;
}
