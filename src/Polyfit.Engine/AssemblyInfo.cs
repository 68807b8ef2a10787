namespace Polyfit.Engine;
