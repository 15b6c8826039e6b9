namespace Dwellton.Content.Tests.Maps;

/// <summary>
/// A reference found in a baked document. With <see cref="AssetPath"/>: to that asset (and the object
/// <see cref="Local"/> inside it, for a template). Without: <see cref="Local"/> is an object of the same
/// document, or <see cref="Guid"/> an identifier stored by a resource or scene reference.
/// </summary>
public sealed record BakedReference(string? AssetPath, string? Guid, int? Local);
