global using System.Numerics;
global using Kinet.Engine;
global using Object = Kinet.Engine.Object;
global using Random = Kinet.Engine.Random;
global using Color = Kinet.Engine.Color;
