global using System.Numerics;
global using Kinet.Engine;
global using Kinet.Game;
global using Object = Kinet.Engine.Object;
