using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Polyfit.Tests")]
