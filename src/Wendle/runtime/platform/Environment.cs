namespace WendlePlatform;

/// <summary>The service environment a build talks to; the value indexes the multiplexer's per-environment lists.</summary>
public enum Environment
{
    Production = 0,
    Staging = 1,
    Development = 2,
}
