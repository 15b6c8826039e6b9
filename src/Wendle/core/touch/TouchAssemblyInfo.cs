using System.Runtime.CompilerServices;

// The touch tests stand in for a device without a screen density.
[assembly: InternalsVisibleTo("Wendle.Touch.Tests")]
