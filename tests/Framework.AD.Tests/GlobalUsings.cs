global using System.Numerics;
global using Xunit;
global using Engine;
global using TovBasic.AD;
global using Color = Engine.Color;
