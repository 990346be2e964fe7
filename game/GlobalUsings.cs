global using System.Numerics;
global using Engine;
global using TovBasic.Common;
global using TovBasic.UI;
global using Color = Engine.Color;
