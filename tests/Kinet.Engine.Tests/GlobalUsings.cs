global using System.Numerics;
global using Kinet.Engine;
global using Object = Kinet.Engine.Object;
