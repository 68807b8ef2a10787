namespace Polyfit.Engine.Raylib;
