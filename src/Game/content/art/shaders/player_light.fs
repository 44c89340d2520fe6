#version 330

// The floor brightens around the player, with a cool glow that fades with distance.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 _PlayerPos;
uniform vec4 _ScreenToWorld;
uniform float _Radius;

out vec4 finalColor;

void main()
{
    vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec2 world = gl_FragCoord.xy * _ScreenToWorld.x + _ScreenToWorld.yz;
    float radius = max(_Radius, 0.5);
    float light = 1.0 - smoothstep(radius * 0.15, radius, distance(world, _PlayerPos.xy));
    vec3 glow = vec3(0.30, 0.55, 1.0);
    finalColor = vec4(texel.rgb * (0.5 + 1.5 * light) + glow * (0.3 * light), texel.a);
}
