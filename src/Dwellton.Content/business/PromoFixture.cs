using System.Numerics;
using System.Text.Json.Nodes;
using Dwellton.Content.Art;
using Engine;

namespace Dwellton.Content.Business;

/// <summary>
/// A promotion the way the service would answer, for a server of our own (tests, the window test, a local look):
/// the catalogue, the promo reply and its picture, the building with a star over it.
/// </summary>
public static class PromoFixture
{
    public const int Width = 240;
    public const int Height = 160;
    public const string ImagePath = "/promo/building.png";

    public const string ConfigReply =
        """{"apps":[{"bundle_id":"com.wendlewendle.dwellton.desktop","name":"Dwellton","installed":false,"url_scheme":"dwellton","company_name":"Wendle Wendle"}],"web_service_version":1}""";

    /// <summary>The promo reply for a server at <paramref name="baseUrl"/> (scheme and authority).</summary>
    public static string PromoReply(string baseUrl, string pageUrl = "https://dwellton.example.org/news") => new JsonObject
    {
        ["image_url"] = baseUrl.TrimEnd('/') + ImagePath,
        ["page_url"] = pageUrl,
        ["campaign_id"] = "spring",
        ["campaign_name"] = "Spring in the building",
        ["promo_id"] = "building-star",
    }.ToJsonString();

    /// <summary>The picture as a PNG: a sky, a rounded building with lit windows and a door, a golden star above.</summary>
    public static byte[] Png()
    {
        var pixels = new Color32[Width * Height];
        for (int y = 0; y < Height; y++)
        {
            var sky = Color.Lerp(Palette.SkyBottom, Palette.SkyTop, y / (float)(Height - 1));
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                Color c = sky;
                if (p.Y < 22f) c = Palette.Grass;
                if (InRoundedRect(p, new Vector2(70, 18), new Vector2(170, 118), 10f)) c = Palette.OutlineOf(Palette.Coral);
                if (InRoundedRect(p, new Vector2(74, 22), new Vector2(166, 114), 8f)) c = Palette.Coral;
                for (int row = 0; row < 3; row++)
                    for (int col = 0; col < 3; col++)
                    {
                        var min = new Vector2(84 + col * 26, 48 + row * 22);
                        if (InRoundedRect(p, min, min + new Vector2(18, 14), 3f)) c = row == 1 && col == 1 ? Palette.Cream : Palette.Butter;
                    }
                if (InRoundedRect(p, new Vector2(110, 22), new Vector2(130, 44), 4f)) c = Palette.Bark;
                float star = StarDistance(p - new Vector2(120, 140), 17f, 7f);
                if (star < 2f) c = Palette.OutlineOf(Palette.Sun);
                if (star < 0f) c = Palette.Sun;
                pixels[y * Width + x] = c;
            }
        }
        var texture = new Texture2D(Width, Height) { Name = "PromoBuilding" };
        texture.SetPixels32(pixels);
        texture.Apply();
        var png = texture.EncodeToPNG();
        EngineObject.DestroyImmediate(texture);
        return png;
    }

    static bool InRoundedRect(Vector2 p, Vector2 min, Vector2 max, float r)
    {
        var q = Vector2.Clamp(p, min + new Vector2(r), max - new Vector2(r));
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && Vector2.Distance(p, q) <= r;
    }

    /// <summary>Negative inside a five-pointed star, roughly the distance to its edge outside.</summary>
    static float StarDistance(Vector2 p, float outer, float inner)
    {
        float angle = MathF.Atan2(p.X, p.Y);
        float sector = MathF.Tau / 5f;
        float a = ((angle % sector) + sector) % sector / sector; // 0..1 across one point
        float t = MathF.Abs(a - 0.5f) * 2f;                         // 1 at a point, 0 between
        float edge = inner + (outer - inner) * t * t;
        return p.Length() - edge;
    }
}
