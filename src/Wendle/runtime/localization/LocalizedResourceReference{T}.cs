/*
 * Starts loads of the asset chosen by identifier, language or locale: the base class finds the
 * reference, and a new request object runs the load, at once for false or asynchronously for true.
 */
using Engine;

namespace WendleLocalization;

/// <summary>A localized reference to assets of one type, loaded at once or as a loading operation.</summary>
public abstract class LocalizedResourceReference<T> : LocalizedResourceReferenceBase where T : EngineObject
{
    public override Type GetResourceType() => typeof(T);

    public LocalizedResourceReferenceLoaderRequest<T> Load() => Load(Locale.Current);

    /// <summary>
    /// Matches the stored identifier exactly: "en-US" does not find an entry under "en".
    /// </summary>
    public LocalizedResourceReferenceLoaderRequest<T> Load(string? identifier) => new(GetResourceReference(identifier), false);

    public LocalizedResourceReferenceLoaderRequest<T> Load(Language language) => new(GetResourceReference(language), false);

    /// <summary>
    /// Walks the locale's preferred languages, so zh-Hans-CN can end at a zh-Hans entry.
    /// </summary>
    public LocalizedResourceReferenceLoaderRequest<T> Load(Locale locale) => new(GetResourceReference(locale), false);

    public LocalizedResourceReferenceLoaderRequest<T> LoadAsync() => LoadAsync(Locale.Current);

    public LocalizedResourceReferenceLoaderRequest<T> LoadAsync(string? identifier) => new(GetResourceReference(identifier), true);

    public LocalizedResourceReferenceLoaderRequest<T> LoadAsync(Language language) => new(GetResourceReference(language), true);

    public LocalizedResourceReferenceLoaderRequest<T> LoadAsync(Locale locale) => new(GetResourceReference(locale), true);
}
