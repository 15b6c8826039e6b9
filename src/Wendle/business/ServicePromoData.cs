/*
 * Holds the parsed promo reply; Service.ParsePromo checks both addresses before PromoData is set.
 */
namespace WendleBiz;

/// <summary>The promotion the title shows.</summary>
public sealed class ServicePromoData
{
    public string? ImageUrl { get; set; }
    public string? PageUrl { get; set; }
    public string? CampaignId { get; set; }
    public string? CampaignName { get; set; }
    public string? PromoId { get; set; }
}
