global using System.Numerics;
global using Engine;
global using Game.Tests.Support;
global using Xunit;
global using Color = Engine.Color;
