using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Wendle.Runtime.Tests")]
