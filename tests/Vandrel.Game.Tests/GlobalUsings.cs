global using Vandrel.Engine;
