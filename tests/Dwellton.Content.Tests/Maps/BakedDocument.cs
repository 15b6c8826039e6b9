namespace Dwellton.Content.Tests.Maps;

/// <summary>One baked asset as its file holds it: where it came from, its manifest entry and its bytes.</summary>
public sealed record BakedDocument(string Where, string Path, string Id, string Type, byte[] Bytes);
