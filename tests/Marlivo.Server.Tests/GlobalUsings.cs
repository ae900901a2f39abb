global using System.Net;
global using System.Text.Json.Nodes;
global using Marlivo.Tests.Shared;
