global using System.Numerics;
global using System.Diagnostics.CodeAnalysis;
