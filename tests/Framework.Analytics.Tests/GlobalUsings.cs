global using Xunit;
global using Engine;
