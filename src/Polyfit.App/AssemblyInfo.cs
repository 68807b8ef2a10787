using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Polyfit.App.Tests")]
