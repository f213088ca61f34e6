using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Starfall.Tests")]
