namespace Polyfit.Levels;
