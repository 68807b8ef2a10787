namespace Polyfit;
