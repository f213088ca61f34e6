global using Starfall.Engine;
global using GameEngine = Starfall.Engine.Engine;
