global using Engine;
global using Framework.Log.Tests.Support;
global using Framework.Storage.Tests.Support;
global using TovBasic.Common;
global using Xunit;
