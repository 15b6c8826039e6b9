namespace Engine;

/// <summary>
/// Releases cached assets that nothing live refers to: every component in the loaded scenes is scanned,
/// and whatever it reaches (assets, templates, what those refer to) is kept; every other cached asset of
/// the built-in resources and loaded bundles is destroyed, freeing what it holds.
/// </summary>
internal static class UnusedAssets
{
    public static int Release()
    {
        if (!World.HasCurrent) return 0;
        var used = new HashSet<EngineObject>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<EngineObject>();
        void Mark(EngineObject e)
        {
            if (e.Exists() && used.Add(e)) pending.Push(e);
        }

        var components = new List<Component>();
        World.Current.FindAll(components, true);
        foreach (var c in components) ReferenceScanner.Scan(c, Mark);

        while (pending.Count > 0)
        {
            var e = pending.Pop();
            switch (e)
            {
                case SceneObject or Component:
                    var template = AssetIdentity.TemplateOf(e);
                    if (template != null) Mark(template);
                    break;
                case ObjectTemplate t:
                    if (t.RootOrNull is { } root)
                        foreach (var c in root.GetComponentsInChildren<Component>(true)) ReferenceScanner.Scan(c, Mark);
                    break;
                default:
                    ReferenceScanner.Scan(e, Mark);
                    break;
            }
        }

        int released = BuiltInResources.Pack?.ReleaseUnused(used) ?? 0;
        foreach (var bundle in AssetBundle.s_Loaded) released += bundle.m_Pack.ReleaseUnused(used);
        return released;
    }
}
