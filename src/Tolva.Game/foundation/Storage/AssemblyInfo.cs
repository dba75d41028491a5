using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Tolva.Tests")]
