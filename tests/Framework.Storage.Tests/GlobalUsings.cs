global using Engine;
global using TestSupport;
global using Framework.Storage.Tests.Support;
global using TovBasic.Common;
global using Xunit;
