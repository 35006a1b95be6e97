// The benches drive every part of the game, and open its window.
global using Kinet.Engine.Platform;
global using Kinet.Game.App;
global using Kinet.Game.Battle;
global using Kinet.Game.Content;
global using Kinet.Game.Enemy;
global using Kinet.Game.Platform;
global using Kinet.Game.Play;
global using Kinet.Game.Player;
global using Kinet.Game.Ragdoll;
global using Kinet.Game.Scenes;
global using Kinet.Game.Templates;
global using Kinet.Game.UI;
