namespace WendleApp;

/// <summary>An app another app may look for: its URL scheme and whether it is installed.</summary>
public sealed record App(string UrlScheme, bool Installed);
