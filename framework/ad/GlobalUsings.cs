global using System.Numerics;
global using Engine;
global using Color = Engine.Color;
