global using System.Numerics;
global using Marlivo.Engine;
global using Marlivo.Engine.Widgets;
