global using System.Numerics;
global using Marlivo.Engine.Drawing;
global using Marlivo.Engine.Widgets;
